namespace Upright.Game;

/// <summary>The in-level HUD, shown beside the screen stack while a level is played.</summary>
public class GamePlayUI : WindowUI
{
}
