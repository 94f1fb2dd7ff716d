
namespace Upright.Game.Shop;

/// <summary>A sound group ready to play from an object, at its own volume (a tap, a chest opening).</summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the sound group; empty plays nothing.</summary>
    public string clip = "";

    /// <summary>From 0 to 1; clamped when played.</summary>
    public float volume = 1f;

    public void Play()
    {
        if (string.IsNullOrEmpty(clip)) return;
        Scene.Audio.Play(clip, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
    }
}
