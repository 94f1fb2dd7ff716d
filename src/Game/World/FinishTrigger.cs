
namespace Upright.Game.World;

/// <summary>The finish object: the bottle entering its trigger volume wins the level.</summary>
public sealed class FinishTrigger : Component
{
    public const string ReachedLog = "Bottle was reached the finish point";

    public ParticleSystem? confettis;
    public int confettisAmount = 100;

    private bool reached;

    /// <summary>The bottle has reached this finish; the world builds a new finish with every level.</summary>
    public bool Reached => reached;

    protected override void OnTriggerEnter(Collider other)
    {
        // A turning bottle at the edge of the volume can leave and enter again within one arrival: it wins once.
        if (reached || !PlayerCheck.IsPlayer(other)) return;
        reached = true;
        Log.Warning(ReachedLog);
        GamePlayControl.Instance?.FinishLevel();
        if (confettis == null) return;
        confettis.Play();
        confettis.Emit(confettisAmount);
    }
}
