using System.Numerics;

namespace Upright.Engine.Audio;

/// <summary>The audio manager: sound groups by name, 2D or at a position, muting everything at once.</summary>
public interface IAudio
{
    bool Muted { get; set; }
    bool HasGroup(string group);
    void Play(string group, float volume = 1f);
    void PlayAt(string group, Vector3 position, float volume = 1f);
    void Stop(string group);
    void StopAll();
}

/// <summary>Silent audio: the headless host, and a desktop without a sound device.</summary>
public sealed class SilentAudio : IAudio
{
    public bool Muted { get; set; }
    public List<string> Played { get; } = [];
    public bool HasGroup(string group) => true;
    public void Play(string group, float volume = 1f) => Played.Add(group);
    public void PlayAt(string group, Vector3 position, float volume = 1f) => Played.Add(group);
    public void Stop(string group) { }
    public void StopAll() { }
}
