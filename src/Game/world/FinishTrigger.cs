using Upright.Engine;

namespace Upright.Game;

/// <summary>The finish object: the bottle entering its trigger volume wins the level.</summary>
public sealed class FinishTrigger : Component
{
    public const string ReachedLog = "Bottle was reached the finish point";

    public ParticleSystem? confettis;
    public int confettisAmount = 100;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerCheck.IsPlayer(other)) return;
        Log.Warning(ReachedLog);
        GamePlayControl.Instance?.FinishLevel();
        if (confettis == null) return;
        confettis.Play();
        confettis.Emit(confettisAmount);
    }
}
