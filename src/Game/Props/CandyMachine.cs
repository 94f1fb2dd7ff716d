using R3;

namespace Upright.Game.Props;

/// <summary>A candy machine that sprays sweets for a while after every touch; each touch keeps its own timer.</summary>
public sealed class CandyMachine : Component
{
    public ParticleSystem? emitter;

    /// <summary>Milliseconds.</summary>
    public float timeToTurnOn = 5000f;

    private readonly CompositeDisposable timers = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("Candy collider....");
        emitter?.Play();
        // A game-time timer rather than a routine: a routine would end with the room switched off and leave
        // the sweets pouring once it is back.
        var fired = false;
        IDisposable? timer = null;
        timer = Observable.Timer(TimeSpan.FromMilliseconds(timeToTurnOn), Scene.TimeProvider).Subscribe(_ =>
        {
            fired = true;
            if (emitter is { IsDestroyed: false } e) e.Stop();
            if (timer != null) timers.Remove(timer);
        });
        if (!fired) timers.Add(timer);
    }

    protected override void OnDestroy() => timers.Dispose();
}
