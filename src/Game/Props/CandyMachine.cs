using System.Collections;

namespace Upright.Game.Props;

/// <summary>A candy machine that sprays sweets for a while after every touch; each touch keeps its own timer.</summary>
public sealed class CandyMachine : Component
{
    public ParticleSystem? emitter;

    /// <summary>Milliseconds.</summary>
    public float timeToTurnOn = 5000f;

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("Candy collider....");
        emitter?.Play();
        StartCoroutine(TurnOff());
    }

    private IEnumerator TurnOff()
    {
        yield return new WaitForSeconds(timeToTurnOn / 1000f);
        if (emitter is { IsDestroyed: false } e) e.Stop();
    }
}
