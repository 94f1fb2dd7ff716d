
namespace Upright.Game.Screens;

/// <summary>The sparkle of a reward button; bound in content to a click or an animation event.</summary>
public sealed class GemsRewardButton : Component
{
    public ParticleSystem? gemsSparks;

    public void PlaySparks() => gemsSparks?.Play();
}
