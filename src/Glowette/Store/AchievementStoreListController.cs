/*
 * Rebuilds the rows under Content from the achievement catalogue; Content and Art must be set
 * before Populate is called, and calling it again replaces the earlier rows.
 */
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.Store;

/// <summary>Builds the achievement list: one row per catalogue achievement, in catalogue order.</summary>
public class AchievementStoreListController : Component
{
    public UIElement Content = null!;
    public StoreArtSet Art = null!;
    public Func<UIElement, string, StoreArtSet, AchievementStoreItemController> RowTemplate = AchievementStoreItemController.Build;

    public void Populate()
    {
        // ToArray takes a snapshot first, so destroying rows cannot disturb the search that finds
        // them.
        foreach (var old in Content.GetComponentsInChildren<AchievementStoreItemController>().ToArray()) old.SceneObject.Destroy();
        foreach (var achievement in Achievements.GetInstance().Goals)
        {
            if (achievement == null) continue;
            var row = RowTemplate(Content, "[" + achievement.Type + "]", Art);
            row.AchievementType = achievement.Type;
            row.InitFromEditor(achievement);
        }
    }
}
