
namespace Upright.Game.Bottle;

/// <summary>The tuning room: a row of tables one kick apart, for trying the kick without a level.</summary>
public static class TuningRoom
{
    public const string TemplatePath = "rooms/tuning.json";

    /// <summary>
    /// Solver substeps per physics step, which the room's <see cref="TuningKicker"/> asks for. With one, a
    /// landing at full speed tips the bottle during the contact step and it rocks; with two it stands.
    /// </summary>
    public const int PhysicsSubsteps = 2;

    /// <summary>Checks the catalogue, then clones the room into the scene; returns its root.</summary>
    /// <exception cref="TemplateException">The room or the catalogue cannot be loaded.</exception>
    public static GameObject Create(Scene scene, TemplateLoader loader)
    {
        BottlesSettings.Load(loader);
        return scene.Instantiate(loader.LoadTemplate(TemplatePath));
    }
}
