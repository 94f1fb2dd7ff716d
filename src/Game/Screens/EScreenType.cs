namespace Upright.Game.Screens;

/// <summary>The screens of the game; the values are fixed because screen tables name them.</summary>
public enum EScreenType
{
    MainMenuScreen = 0,
    GameOverScreen = 1,
    /// <summary>The HUD: made from the table's own HUD template, never from its list.</summary>
    GamePlayHUD = 2,
    GdprScreen = 3,
    SecondChanceScreen = 4,
    ShopScreen = 5,
    /// <summary>The waiting overlay, kept beside the stack.</summary>
    WaitingScreen = 6,
}
