namespace Upright.Game.Debug;

/// <summary>
/// The tuning aids, added to a scene only when the game is started for debugging: the options panel (F1)
/// and the kick sliders with the body readout (F2), on a canvas of their own above everything else.
/// </summary>
public static class DebugPanels
{
    public const string TemplatePath = "debug/debug_canvas.json";
    public const string RootName = "DebugCanvas";

    /// <exception cref="TemplateException">The panels' content cannot be loaded.</exception>
    public static GameObject Install(Scene scene, TemplateLoader loader) => scene.Instantiate(loader.LoadTemplate(TemplatePath));
}
