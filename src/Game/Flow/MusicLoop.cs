
namespace Upright.Game.Flow;

/// <summary>
/// The quiet music under the menu and the play: one loop for the whole session, playing only while the
/// profile's sound switch is on (switched back on, it starts from the top). Losing the window's focus ducks
/// it with every other sound.
/// </summary>
public sealed class MusicLoop : Component
{
    /// <summary>The sound group of the loop.</summary>
    public string sound = "music";

    /// <summary>Below the effects, which all play at full volume at the one loudness of the mix.</summary>
    public float volume = 0.3f;

    private GameData? profile;
    private int handle;

    public bool IsPlaying => handle != 0;

    protected override void Awake()
    {
        profile = GameData.Instance;
        profile.OnSoundStateChanged += Follow;
    }

    protected override void Start() => Follow();

    protected override void OnDestroy()
    {
        if (profile != null) profile.OnSoundStateChanged -= Follow;
        StopLoop();
    }

    private void Follow()
    {
        if (!(profile ?? GameData.Instance).SoundIsOn) StopLoop();
        else if (handle == 0)
        {
            handle = Scene.Audio.Start(sound, new SoundOptions(volume, Loop: true));
            if (handle == 0) Log.Warning("music: the loop \"" + sound + "\" could not be started");
        }
    }

    private void StopLoop()
    {
        if (handle == 0) return;
        Scene.Audio.StopSound(handle);
        handle = 0;
    }
}
