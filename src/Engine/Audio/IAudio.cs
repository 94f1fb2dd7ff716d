using System.Numerics;

namespace Upright.Engine.Audio;

/// <summary>How a kept sound plays: its volume, whether it loops, and where it is heard from.</summary>
public readonly record struct SoundOptions(float Volume = 1f, bool Loop = false, Transform? At = null, bool Follow = false);

/// <summary>
/// The audio manager: sound groups by name (or one clip by its resources path, "textures/Clips/a.wav"),
/// 2D, at a position or at a transform, muting everything at once.
/// </summary>
public interface IAudio
{
    bool Muted { get; set; }
    bool HasGroup(string group);
    void Play(string group, float volume = 1f);
    void PlayAt(string group, Vector3 position, float volume = 1f);
    void Stop(string group);
    void StopAll();

    /// <summary>Starts a sound the caller may keep track of; 0 when nothing could be started.</summary>
    int Start(string sound, SoundOptions options);

    /// <summary>Whether the sound with that handle still plays (a looping one until it is stopped).</summary>
    bool IsPlaying(int handle);

    void StopSound(int handle);

    /// <summary>Stops every sound started at that transform.</summary>
    void StopAt(Transform at);

    /// <summary>Once a frame: looping sounds start over, following ones move with their transform.</summary>
    void Update() { }
}

public static class AudioExtensions
{
    /// <summary>A 3D sound at a transform; with <paramref name="follow"/> it moves with it while it plays.</summary>
    public static void PlayAt(this IAudio audio, string group, Transform at, bool follow = false, float volume = 1f) =>
        audio.Start(group, new SoundOptions(volume, Loop: false, At: at, Follow: follow));
}

/// <summary>Silent audio: the headless host, and a desktop without a sound device. Tests read what it was asked.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<Voice> voices = [];
    private int nextHandle;

    public bool Muted { get; set; }

    /// <summary>Every group or clip asked for, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>Transforms whose sounds were stopped, in order.</summary>
    public List<Transform> StoppedAt { get; } = [];

    /// <summary>Sounds started with a handle and not yet stopped (one-shots end at once, loops play on).</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public bool HasGroup(string group) => true;
    public void Play(string group, float volume = 1f) => Played.Add(group);
    public void PlayAt(string group, Vector3 position, float volume = 1f) => Played.Add(group);
    public void Stop(string group) => voices.RemoveAll(v => v.Sound == group);
    public void StopAll() => voices.Clear();

    public int Start(string sound, SoundOptions options)
    {
        Played.Add(sound);
        var handle = ++nextHandle;
        if (options.Loop) voices.Add(new Voice(handle, sound, options));
        return handle;
    }

    public bool IsPlaying(int handle) => voices.Exists(v => v.Handle == handle);
    public void StopSound(int handle) => voices.RemoveAll(v => v.Handle == handle);

    public void StopAt(Transform at)
    {
        StoppedAt.Add(at);
        voices.RemoveAll(v => v.Options.At == at);
    }

    public readonly record struct Voice(int Handle, string Sound, SoundOptions Options);
}
