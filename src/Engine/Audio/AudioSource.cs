namespace Upright.Engine.Audio;

/// <summary>
/// A sound that belongs to an object: a sound group (or a clip path), its volume, looping or not. It plays at
/// the object's transform when <see cref="spatial"/> is set, else in 2D. Stops when the object is deactivated.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the sound group, or a clip's resources path; empty plays nothing.</summary>
    public string clip = "";

    /// <summary>From 0 to 1; clamped when played.</summary>
    public float volume = 1f;

    public bool loop;
    public bool playOnAwake;
    public bool spatial;

    private int handle;

    public bool isPlaying => handle != 0 && Scene.Audio.IsPlaying(handle);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (string.IsNullOrEmpty(clip)) return;
        // A one-shot may overlap its last play (quick taps); a loop is only ever heard once.
        if (loop) Stop();
        var v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        handle = Scene.Audio.Start(clip, new SoundOptions(v, loop, spatial ? Transform : null, Follow: spatial));
    }

    public void Stop()
    {
        if (handle == 0) return;
        Scene.Audio.StopSound(handle);
        handle = 0;
    }
}
