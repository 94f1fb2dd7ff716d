namespace Upright.Game.Screens;

/// <summary>A reminder of the VIP offer; a plain window with no screen type of its own.</summary>
public sealed class VipReminderScreen : WindowUI
{
}
