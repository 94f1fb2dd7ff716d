using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;

namespace Upright.Engine.Desktop;

/// <summary>
/// Sound groups played through the library's audio device. Each clip has a few voices (aliases sharing its
/// samples) so that it can overlap itself. Without a sound device everything is silent and the game runs on.
/// Clips are picked with a generator of its own, so that sound never changes the game's random draws.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    public const int VoicesPerClip = 4;

    /// <summary>Within this distance of the listener a positioned sound plays at full volume.</summary>
    public const float FullVolumeDistance = 6f;

    private readonly IReadOnlyDictionary<string, string[]> table;
    private readonly Dictionary<string, Clip[]> playable = new(StringComparer.Ordinal);
    private readonly List<Clip> allClips = [];
    private readonly HashSet<string> reportedUnknown = [];
    private readonly Random random;
    private readonly bool ready;
    private bool muted;
    private bool disposed;

    public RaylibAudio(IResources resources, int seed, string groupsPath = SoundGroups.DefaultPath)
    {
        random = new Random(seed);
        ready = Raylib.IsAudioDeviceReady();
        table = LoadTable(resources, groupsPath);
        // Checked with or without a device, so that a wrong path shows on every machine.
        foreach (var (group, paths) in table)
            foreach (var path in paths)
                if (!resources.Exists(path)) Log.Error($"{groupsPath}: group '{group}': clip '{path}' is not in the resources");
        if (!ready)
        {
            if (table.Count > 0) Log.Warning("no sound device: the game runs silent");
            return;
        }
        var byPath = new Dictionary<string, Clip>(StringComparer.Ordinal);
        foreach (var (group, paths) in table)
        {
            var clips = new List<Clip>();
            foreach (var path in paths)
            {
                if (!byPath.TryGetValue(path, out var clip))
                {
                    clip = LoadClip(resources, groupsPath, group, path);
                    if (clip == null) continue;
                    byPath[path] = clip;
                    allClips.Add(clip);
                }
                clips.Add(clip);
            }
            if (clips.Count > 0) playable[group] = clips.ToArray();
        }
    }

    /// <summary>Where positioned sounds are heard from; the host keeps it on the main camera.</summary>
    public Transform? Listener { get; set; }

    public bool IsDeviceReady => ready;

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyMasterVolume();
        }
    }

    /// <summary>Master volume while <see cref="Ducked"/>.</summary>
    public const float DuckedVolume = 0.2f;

    /// <summary>Turned down, not off: the window is away (unfocused or minimised).</summary>
    public bool Ducked
    {
        get => ducked;
        set
        {
            if (ducked == value) return;
            ducked = value;
            ApplyMasterVolume();
        }
    }

    private bool ducked;

    private void ApplyMasterVolume()
    {
        if (ready) Raylib.SetMasterVolume(muted ? 0f : ducked ? DuckedVolume : 1f);
    }

    public bool HasGroup(string group) => table.ContainsKey(group);

    public void Play(string group, float volume = 1f) => PlayVoice(group, volume, 0.5f);

    public void PlayAt(string group, Vector3 position, float volume = 1f)
    {
        var listener = Listener;
        if (listener == null || listener.GameObject.IsDestroyed) { PlayVoice(group, volume, 0.5f); return; }
        var (gain, pan) = Spatialise(listener.Position, listener.Right, position);
        PlayVoice(group, volume * gain, pan);
    }

    /// <summary>
    /// Gain and the library's pan (0.5 centre, 0 fully right, 1 fully left) of a sound at a point, heard
    /// from a listener. Pan stays off the extremes: one ear only sounds broken on headphones.
    /// </summary>
    public static (float Gain, float Pan) Spatialise(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var offset = source - listener;
        var distance = offset.Length();
        if (distance < 1e-4f) return (1f, 0.5f);
        var gain = distance <= FullVolumeDistance ? 1f : FullVolumeDistance / distance;
        var side = Math.Clamp(Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight)), -1f, 1f);
        return (gain, 0.5f - 0.35f * side);
    }

    public void Stop(string group)
    {
        if (!ready || !playable.TryGetValue(group, out var clips)) return;
        foreach (var clip in clips) clip.Stop();
    }

    public void StopAll()
    {
        if (!ready) return;
        foreach (var clip in allClips) clip.Stop();
    }

    private void PlayVoice(string group, float volume, float pan)
    {
        if (!playable.TryGetValue(group, out var clips))
        {
            if (!table.ContainsKey(group) && reportedUnknown.Add(group)) Log.Warning($"sound group '{group}' is not in the sound table");
            return;
        }
        if (!ready || muted || disposed || volume <= 0) return;
        var clip = clips.Length == 1 ? clips[0] : clips[random.Next(clips.Length)];
        clip.Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pan, 0f, 1f));
    }

    private static IReadOnlyDictionary<string, string[]> LoadTable(IResources resources, string path)
    {
        var json = resources.LoadText(path);
        if (json == null)
        {
            Log.Warning($"{path}: no sound table; the game runs silent");
            return new Dictionary<string, string[]>();
        }
        try { return SoundGroups.Parse(json, path); }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return new Dictionary<string, string[]>();
        }
    }

    private static Clip? LoadClip(IResources resources, string tablePath, string group, string path)
    {
        var full = resources.FullPath(path);
        if (full == null) return null;
        var sound = Raylib.LoadSound(full);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"{tablePath}: group '{group}': clip '{path}' could not be read as a sound");
            return null;
        }
        return new Clip(sound);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        foreach (var clip in allClips) clip.Unload();
        allClips.Clear();
        playable.Clear();
    }

    private sealed class Clip
    {
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        private int next;

        public Clip(Sound source)
        {
            voices[0] = source;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(source);
        }

        public void Play(float volume, float pan)
        {
            // A free voice if there is one, else the one started longest ago.
            var chosen = -1;
            for (var i = 0; i < voices.Length; i++)
                if (!Raylib.IsSoundPlaying(voices[i])) { chosen = i; break; }
            if (chosen < 0) chosen = next;
            next = (chosen + 1) % voices.Length;
            var v = voices[chosen];
            Raylib.StopSound(v);
            Raylib.SetSoundVolume(v, volume);
            Raylib.SetSoundPan(v, pan);
            Raylib.PlaySound(v);
        }

        public void Stop()
        {
            foreach (var v in voices) Raylib.StopSound(v);
        }

        public void Unload()
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
