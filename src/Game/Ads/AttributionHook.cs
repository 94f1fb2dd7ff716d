
namespace Upright.Game.Ads;

/// <summary>Start-up hook: the first thing created in the game, it brings up the word table.</summary>
public sealed class AttributionHook : Component
{
    protected override void Awake() => LangMgr.Instance().init(Scene.Resources);

    public void Connect() { }

    public void OnApplicationPause(bool paused) { }
}
