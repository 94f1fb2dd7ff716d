/*
 * Plays named groups of clips, or single clips by path, in two ways. Play and PlayAt start a voice
 * and forget it; Start returns a handle and remembers the voice, so it can be queried, stopped,
 * looped or moved with an object. Update has to run regularly for the remembered ones: it restarts
 * loops, adjusts volume and pan, and drops sounds that have ended. The constructor reads the group
 * table and loads its clips if a device is ready, while clips named by path load on first use.
 * Both routes share one cache of clips, which Dispose unloads.
 */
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
    /// <summary>
    /// Bounds how many copies of one clip can sound at once; a further play takes over a voice that
    /// is still sounding.
    /// </summary>
    public const int VoicesPerClip = 4;

    /// <summary>Within this distance of the listener a positioned sound plays at full volume.</summary>
    public const float FullVolumeDistance = 6f;

    private readonly IResources resources;
    private readonly string groupsPath;
    private readonly IReadOnlyDictionary<string, string[]> table;
    /// <summary>
    /// Each path is loaded at most once. A null value records a load that failed, so it is neither
    /// retried nor logged again.
    /// </summary>
    private readonly Dictionary<string, Clip?> byClipPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Voices begun by Start, and the only ones Update manages. Those begun by Play and PlayAt are
    /// not listed here.
    /// </summary>
    private readonly List<Kept> kept = [];
    /// <summary>
    /// Incremented before use, so the first handle is 1 and 0 is left to mean that nothing started.
    /// </summary>
    private int nextHandle;
    /// <summary>
    /// Holds only groups with at least one loaded clip, so indexing or drawing from its arrays
    /// needs no check for empty.
    /// </summary>
    private readonly Dictionary<string, Clip[]> playable = new(StringComparer.Ordinal);
    /// <summary>
    /// Every loaded clip once, even when several groups share it, so that Dispose unloads none
    /// twice.
    /// </summary>
    private readonly List<Clip> allClips = [];
    /// <summary>
    /// Names already warned about: a sound requested every frame logs one line, not thousands.
    /// </summary>
    private readonly HashSet<string> reportedUnknown = [];
    private readonly Random random;
    private readonly bool ready;
    private bool muted;
    private bool disposed;

    /// <summary>
    /// The audio device must be open before this runs: readiness is read once here and a device
    /// opened later is not noticed.
    /// </summary>
    public RaylibAudio(IResources resources, int seed, string groupsPath = SoundGroups.DefaultPath)
    {
        this.resources = resources;
        this.groupsPath = groupsPath;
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
        foreach (var (group, paths) in table)
        {
            var clips = new List<Clip>();
            foreach (var path in paths)
            {
                // Groups naming the same path share one Clip and its voices, so stopping one group
                // also silences that clip where another group started it.
                if (!byClipPath.TryGetValue(path, out var clip))
                {
                    clip = LoadClip(resources, groupsPath, group, path);
                    byClipPath[path] = clip;
                    if (clip == null) continue;
                    allClips.Add(clip);
                }
                if (clip != null) clips.Add(clip);
            }
            // A group whose clips all failed stays out of playable but remains in the table:
            // HasGroup is still true, and playing it is silent without an unknown-group warning.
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
            // The host can assign this every frame; the device is touched only on a change.
            if (ducked == value) return;
            ducked = value;
            ApplyMasterVolume();
        }
    }

    private bool ducked;

    private void ApplyMasterVolume()
    {
        // Mute wins over ducking: muted and ducked gives 0, ducked alone 0.2, neither 1.
        if (ready) Raylib.SetMasterVolume(muted ? 0f : ducked ? DuckedVolume : 1f);
    }

    public bool HasGroup(string group) => table.ContainsKey(group);

    public void Play(string group, float volume = 1f) => PlayVoice(group, volume, 0.5f);

    public void PlayAt(string group, Vector3 position, float volume = 1f)
    {
        var listener = Listener;
        // With nobody to hear it from, the sound plays centred and is not weakened by distance.
        if (listener == null || listener.GameObject.IsDestroyed) { PlayVoice(group, volume, 0.5f); return; }
        var (gain, pan) = Spatialise(listener.Position, listener.Right, position);
        // PlayVoice clamps after this product, so a volume above 1 carries further: 2 at a gain of
        // 0.5 still plays at 1.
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
        // At the listener's own position there is no direction, and dividing by the distance below
        // would give NaN.
        if (distance < 1e-4f) return (1f, 0.5f);
        // Falls off as the inverse of distance beyond the full-volume radius: 12 units away gives
        // 6 / 12 = 0.5, 24 gives 0.25.
        var gain = distance <= FullVolumeDistance ? 1f : FullVolumeDistance / distance;
        // The cosine of the angle to the listener's right: 1 fully right, -1 fully left, 0 ahead
        // or behind. The clamp absorbs rounding.
        var side = Math.Clamp(Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight)), -1f, 1f);
        // Fully right gives 0.5 - 0.35 = 0.15 and fully left 0.85, so the far ear always hears
        // something.
        return (gain, 0.5f - 0.35f * side);
    }

    public void Stop(string group)
    {
        if (!ready || !playable.TryGetValue(group, out var clips)) return;
        foreach (var clip in clips) clip.Stop();
        // Forgotten as well as stopped, or Update would see a silent loop and start it again.
        kept.RemoveAll(k => Array.IndexOf(clips, k.Clip) >= 0);
    }

    public void StopAll()
    {
        if (!ready) return;
        foreach (var clip in allClips) clip.Stop();
        kept.Clear();
    }

    /// <summary>
    /// Returns a handle for IsPlaying and StopSound, or 0 when nothing could be started. Unlike
    /// Play, it starts the voice even while muted.
    /// </summary>
    public int Start(string sound, SoundOptions options)
    {
        var clip = PickClip(sound);
        if (clip == null || !ready || disposed) return 0;
        var (gain, pan) = options.At is { } at && !at.GameObject.IsDestroyed ? GainAndPan(at.Position) : (1f, 0.5f);
        // A muted loop still counts as playing, so that it is heard when the sound comes back on.
        var voice = clip.Play(Math.Clamp(options.Volume * gain, 0f, 1f), Math.Clamp(pan, 0f, 1f));
        var handle = ++nextHandle;
        kept.Add(new Kept(handle, clip, voice, options));
        return handle;
    }

    public bool IsPlaying(int handle)
    {
        var i = kept.FindIndex(k => k.Handle == handle);
        if (i < 0) return false;
        var k = kept[i];
        // A loop counts as playing even in the gap between its end and the Update that restarts
        // it.
        return k.Options.Loop || k.Clip.IsPlaying(k.Voice);
    }

    public void StopSound(int handle)
    {
        var i = kept.FindIndex(k => k.Handle == handle);
        if (i < 0) return;
        kept[i].Clip.StopVoice(kept[i].Voice);
        kept.RemoveAt(i);
    }

    public void StopAt(Transform at)
    {
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            if (kept[i].Options.At != at) continue;
            kept[i].Clip.StopVoice(kept[i].Voice);
            kept.RemoveAt(i);
        }
    }

    public void Update()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            var at = k.Options.At;
            // A sound at a removed object goes with it.
            if (at != null && at.GameObject.IsDestroyed)
            {
                k.Clip.StopVoice(k.Voice);
                kept.RemoveAt(i);
                continue;
            }
            var playing = k.Clip.IsPlaying(k.Voice);
            if (!playing && !k.Options.Loop) { kept.RemoveAt(i); continue; }
            var (gain, pan) = at != null && k.Options.Follow ? GainAndPan(at.Position) : (1f, 0.5f);
            // Placed but not following: gain and pan stay as Start computed them, even if the
            // object moves.
            if (at != null && !k.Options.Follow) continue;
            var volume = Math.Clamp(k.Options.Volume * gain, 0f, 1f);
            // The loop restarts on the same voice, so its handle stays good.
            if (!playing) k.Clip.Replay(k.Voice, volume, pan);
            else k.Clip.SetVoice(k.Voice, volume, pan);
        }
    }

    private (float Gain, float Pan) GainAndPan(Vector3 position)
    {
        var listener = Listener;
        if (listener == null || listener.GameObject.IsDestroyed) return (1f, 0.5f);
        return Spatialise(listener.Position, listener.Right, position);
    }

    /// <summary>A group's clip (one of them at random), or a clip named by its path, loaded on first use.</summary>
    private Clip? PickClip(string sound)
    {
        // Group names are tried before paths. A number is drawn only when there is a choice, so
        // single-clip groups do not advance the generator.
        if (playable.TryGetValue(sound, out var clips)) return clips.Length == 1 ? clips[0] : clips[random.Next(clips.Length)];
        // A known group without usable clips is no unknown name; what went wrong with it was
        // logged at construction.
        if (table.ContainsKey(sound)) return null;
        if (sound.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || sound.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            if (!ready) return null;
            if (!byClipPath.TryGetValue(sound, out var clip))
            {
                // The dash fills the group's place in LoadClip's error message, since this clip
                // belongs to none.
                clip = resources.Exists(sound) ? LoadClip(resources, groupsPath, "-", sound) : null;
                if (clip == null && reportedUnknown.Add(sound)) Log.Warning($"sound clip '{sound}' is not in the resources");
                byClipPath[sound] = clip;
                if (clip != null) allClips.Add(clip);
            }
            return clip;
        }
        if (reportedUnknown.Add(sound)) Log.Warning($"sound group '{sound}' is not in the sound table");
        return null;
    }

    /// <summary>
    /// Shared end of Play and PlayAt. The name is checked before mute and device, so a misspelt
    /// group is reported even on a silent machine.
    /// </summary>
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

    private readonly record struct Kept(int Handle, Clip Clip, int Voice, SoundOptions Options);

    /// <summary>
    /// A missing or malformed table is logged and becomes an empty one, so construction goes on and
    /// no group is known.
    /// </summary>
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
        // Unloading comes after the disposed flag is set, which keeps Start and PlayVoice from
        // using freed voices.
        foreach (var clip in allClips) clip.Unload();
        allClips.Clear();
        playable.Clear();
    }

    private sealed class Clip
    {
        /// <summary>
        /// Voice 0 owns the samples; the others are aliases that play the same data with their own
        /// volume and pan.
        /// </summary>
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        /// <summary>
        /// The voice after the one last started, taken when all are busy: after voice 3 starts it
        /// is 0, so a fifth overlapping play cuts off voice 0.
        /// </summary>
        private int next;

        public Clip(Sound source)
        {
            voices[0] = source;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(source);
        }

        public int Play(float volume, float pan)
        {
            // A free voice if there is one, else the one started longest ago.
            var chosen = -1;
            for (var i = 0; i < voices.Length; i++)
                if (!Raylib.IsSoundPlaying(voices[i])) { chosen = i; break; }
            if (chosen < 0) chosen = next;
            next = (chosen + 1) % voices.Length;
            var v = voices[chosen];
            // A voice taken over may still be sounding; it is silenced before its volume and pan
            // change.
            Raylib.StopSound(v);
            Raylib.SetSoundVolume(v, volume);
            Raylib.SetSoundPan(v, pan);
            Raylib.PlaySound(v);
            return chosen;
        }

        public bool IsPlaying(int voice) => Raylib.IsSoundPlaying(voices[voice]);
        public void StopVoice(int voice) => Raylib.StopSound(voices[voice]);

        public void SetVoice(int voice, float volume, float pan)
        {
            Raylib.SetSoundVolume(voices[voice], volume);
            Raylib.SetSoundPan(voices[voice], pan);
        }

        public void Replay(int voice, float volume, float pan)
        {
            SetVoice(voice, volume, pan);
            Raylib.PlaySound(voices[voice]);
        }

        public void Stop()
        {
            foreach (var v in voices) Raylib.StopSound(v);
        }

        public void Unload()
        {
            // Aliases go first, because they point into the samples that unloading voice 0 frees.
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
