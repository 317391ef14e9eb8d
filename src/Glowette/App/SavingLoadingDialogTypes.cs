/*
 * Names the work and the outcome that steer the saving/loading dialog.
 */
namespace Glowette.App;

public enum SavingLoadingDialogTypes
{
    SAVING = 0,
    LOADING = 1,
}

public enum SavingLoadingDialogResults
{
    SUCCESS = 0,
    ERROR = 1,
}
