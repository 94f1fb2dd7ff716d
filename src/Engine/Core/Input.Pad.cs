namespace Upright.Engine.Core;

/// <summary>A game controller's buttons; the stick is folded into the four directions by the host.</summary>
public enum PadButton { A, B, X, Y, Up, Down, Left, Right, Start, Back, LeftShoulder, RightShoulder }

public sealed partial class Input
{
    private readonly HashSet<PadButton> padHeld = [];
    private readonly HashSet<PadButton> padPressed = [];
    private readonly HashSet<PadButton> padReleased = [];

    /// <summary>A controller is plugged in (hosts keep it current).</summary>
    public bool PadConnected { get; set; }

    /// <summary>A focused control took this frame's Enter, Space or A: nothing else acts on it.</summary>
    public bool SubmitTaken { get; set; }

    /// <summary>A back or close control took this frame's Escape or B.</summary>
    public bool CancelTaken { get; set; }

    public void PressPad(PadButton button)
    {
        if (padHeld.Add(button)) padPressed.Add(button);
    }

    public void ReleasePad(PadButton button)
    {
        if (padHeld.Remove(button)) padReleased.Add(button);
    }

    /// <summary>Lets go of every held button (the controller was unplugged).</summary>
    public void ReleaseAllPad()
    {
        foreach (var b in padHeld) padReleased.Add(b);
        padHeld.Clear();
    }

    public bool GetPad(PadButton button) => padHeld.Contains(button);
    public bool GetPadDown(PadButton button) => padPressed.Contains(button);
    public bool GetPadUp(PadButton button) => padReleased.Contains(button);

    /// <summary>Enter, Space or the pad's A went down this frame and no control took it.</summary>
    public bool SubmitPressed =>
        !SubmitTaken && (GetKeyDown(Key.Space) || (GetKeyDown(Key.Enter) && !AltHeld) || GetPadDown(PadButton.A));

    // Alt+Enter is the window's full-screen switch.
    private bool AltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>Escape or the pad's B went down this frame and no control took it.</summary>
    public bool CancelPressed => !CancelTaken && (GetKeyDown(Key.Escape) || GetPadDown(PadButton.B));

    private void EndPadFrame()
    {
        SubmitTaken = false;
        CancelTaken = false;
        if (padPressed.Count > 0) padPressed.Clear();
        if (padReleased.Count > 0) padReleased.Clear();
    }
}
