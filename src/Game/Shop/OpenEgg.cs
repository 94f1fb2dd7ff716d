
namespace Upright.Game.Shop;

/// <summary>Sits on the hammer beside its animator: the smash clip's last event opens the egg.</summary>
public sealed class OpenEgg : Component
{
    public EggRewardManager egg = null!;

    /// <summary>Called by the hammer clip's end event.</summary>
    public void AnimEndEvent()
    {
        // Content that forgot the reference still opens the egg the hammer belongs to.
        var target = egg ?? GetComponentInParent<EggRewardManager>();
        if (target == null)
        {
            Log.Error($"OpenEgg '{Transform.Path}': no egg is set and none is above the hammer; the egg stays closed");
            return;
        }
        target.OpenEgg();
    }
}
