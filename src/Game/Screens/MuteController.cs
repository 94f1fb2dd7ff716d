
namespace Upright.Game.Screens;

/// <summary>Applies the profile's sound switch to the audio manager, at start and whenever the switch changes.</summary>
public sealed class MuteController : Component
{
    private GameData? profile;

    protected override void Awake()
    {
        profile = GameData.Instance;
        profile.OnSoundStateChanged += UpdateMute;
    }

    protected override void Start() => UpdateMute();

    protected override void OnDestroy()
    {
        if (profile != null) profile.OnSoundStateChanged -= UpdateMute;
    }

    public void UpdateMute() => Scene.Audio.Muted = !(profile ?? GameData.Instance).SoundIsOn;
}
