namespace Glowette.DesignStudio;

/// <summary>Puts the filters, green-screen and calibration states into the studio's frame.</summary>
public static class DesignStudioStateMakers
{
    public static void Register()
    {
        DesignStudioController.StateMakers[DesignStudioStateTypes.FILTERS] = c => new DesignStudioFiltersState(c);
        DesignStudioController.StateMakers[DesignStudioStateTypes.GREENSCREENEDIT] = c => new DesignStudioGreenscreenEditState(c);
        DesignStudioController.StateMakers[DesignStudioStateTypes.CALIBRATION] = c => new DesignStudioCalibrationState(c);
    }
}
