namespace Upright.Game.Screens;

/// <summary>The waiting overlay: shown and hidden beside the stack, with no behaviour of its own.</summary>
public sealed class WaitingScreen : WindowUI
{
}
