namespace Upright.Engine.UI;

/// <summary>Marks a screen's back or close control: Escape (or a controller's B) presses it while it can be pressed.</summary>
public sealed class CancelButton : Component;
