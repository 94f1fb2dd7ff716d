namespace Upright.Game.Props;

/// <summary>A shelf group: on its first frame it sets one of its movers going, drawn uniformly.</summary>
public sealed class ShelfObject : Component
{
    public enum Mode { Static = 0, HorizontalMove = 1, VerticalMove = 2, BreakRight = 3 }

    public GenericInteractive[] movers = [];

    /// <summary>Authored for the designers' eyes; nothing reads it.</summary>
    public Mode mode;

    /// <summary>The mover picked on the first frame.</summary>
    public GenericInteractive? Chosen { get; private set; }

    protected override void Awake()
    {
        if (movers.Length == 0) throw new InvalidOperationException($"{this}: a shelf group needs at least one mover");
    }

    protected override void Start()
    {
        Chosen = movers.Length == 1 ? movers[0] : movers[Scene.Random.Range(0, movers.Length)];
        Chosen.Init();
    }
}
