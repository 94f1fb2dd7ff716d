using System.Numerics;

namespace Upright.Desktop;

/// <summary>
/// The pointer button's presses and releases in the order they happened, handed to the scene's input at most one
/// press and one release a frame: a click made between two frames arrives whole, and a third edge waits for the
/// next frame rather than merging two clicks into one.
/// </summary>
internal sealed class ClickQueue
{
    private readonly Queue<bool> pending = new();

    /// <summary>Whether the scene has been told the button is down.</summary>
    public bool Held { get; private set; }

    /// <summary>Edges not yet handed over.</summary>
    public int Pending => pending.Count;

    public void Add(bool down) => pending.Enqueue(down);

    /// <summary>Forgets the presses not yet handed over; releases stay, so that a press the scene has is let go.</summary>
    public void DropPresses()
    {
        var keep = pending.Where(down => !down).Take(Held ? 1 : 0).ToArray();
        pending.Clear();
        foreach (var edge in keep) pending.Enqueue(edge);
    }

    public void Deliver(Input input, Vector2 at)
    {
        bool pressed = false, released = false;
        while (pending.TryPeek(out var down))
        {
            // A press while one is held (or a release with none) says nothing new.
            if (down == Held) { pending.Dequeue(); continue; }
            if (down ? pressed : released) break;
            pending.Dequeue();
            if (down) input.PressPointer(at);
            else input.ReleasePointer(at);
            pressed |= down;
            released |= !down;
            Held = down;
        }
    }
}
