namespace Upright.Game.Shop;

/// <summary>On a premium bottle's model: a trail while the bottle flies.</summary>
public sealed class PremiumBottle : Component
{
    public ParticleSystem? particles;

    protected override void Update()
    {
        if (particles == null) return;
        var inAir = BottleControl.Instance is { IsInAir: true };
        if (inAir && !particles.isPlaying) particles.Play();
        else if (!inAir && particles.isPlaying) particles.Stop();
    }
}
