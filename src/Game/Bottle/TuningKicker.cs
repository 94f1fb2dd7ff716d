namespace Upright.Game.Bottle;

/// <summary>
/// Drives the bottle in the tuning room, where there is no level run: stands it on the first table on its
/// first frame, then kicks on Space or a pointer press. Stays quiet when a run controller exists, because
/// the run controller owns the taps then.
/// </summary>
public sealed class TuningKicker : Component
{
    public BottleControl bottle = null!;

    /// <summary>Where the bottle's bottom stands at the start: the top of the first table.</summary>
    public Transform spawnPoint = null!;

    // The room sets its own physics, so that it behaves the same however it is opened.
    protected override void Awake() =>
        Scene.Physics.SubstepCount = Math.Max(Scene.Physics.SubstepCount, TuningRoom.PhysicsSubsteps);

    protected override void Start()
    {
        bottle.SpawnAtPosition(spawnPoint.Position);
        CameraFollow.Instance?.Align();
    }

    protected override void Update()
    {
        // Only a run controller of this scene owns the taps (tests run other scenes beside this one).
        if (GamePlayControl.Instance is { } run && run.Scene == Scene) return;
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Space) || (input.PointerPressed && !input.PointerPressTaken)) bottle.Kick();
    }
}
