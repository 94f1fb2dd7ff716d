
namespace Upright.Game.Screens;

/// <summary>One row of the screen table: a screen type and the template whose root carries that screen.</summary>
public sealed record ScreenData
{
    public EScreenType screenType;
    public ObjectTemplate? screenTemplate;
}
