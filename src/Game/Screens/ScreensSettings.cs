
namespace Upright.Game.Screens;

/// <summary>The screen table: the HUD template and a template for each stack screen and the waiting overlay.</summary>
public sealed class ScreensSettings : DataAsset
{
    /// <summary>Its root carries a <see cref="GamePlayUI"/>.</summary>
    public ObjectTemplate? hudTemplate;

    public List<ScreenData> screensTemplates = [];

    /// <summary>The first row for a type, or null.</summary>
    public ScreenData? Find(EScreenType type)
    {
        // A for loop: this runs on every first show and must not allocate an enumerator box.
        for (var i = 0; i < screensTemplates.Count; i++)
        {
            var row = screensTemplates[i];
            if (row != null && row.screenType == type) return row;
        }
        return null;
    }
}
