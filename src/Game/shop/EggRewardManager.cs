using Upright.Engine;

namespace Upright.Game;

// Placeholder with the egg reward's public surface.
public sealed class EggRewardManager : Component
{
    public static EggRewardManager? instance;
    protected override void Awake() => instance ??= this;
    public void ShowScreen() { }
}
