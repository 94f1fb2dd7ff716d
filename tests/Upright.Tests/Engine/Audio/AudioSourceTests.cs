/*
 * Checks how AudioSource components and direct calls drive an audio service. Each test builds a
 * fresh scene over its own SilentAudio, acts through the component, its object's activation or the
 * service itself, and then reads what Voices and Played recorded. Nothing has to be stepped:
 * playing, stopping and activation show their effect as soon as the call returns.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Audio;

public sealed class AudioSourceTests
{
    private static (Scene Scene, SilentAudio Audio) NewScene()
    {
        // The same instance goes into the scene's services and back to the caller, so what a
        // source starts through the scene shows up in the lists the test reads.
        var audio = new SilentAudio();
        return (new Scene(new SceneServices { Audio = audio }) { RethrowHookExceptions = true }, audio);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_stops_with_its_object()
    {
        var (scene, audio) = NewScene();
        var go = scene.CreateObject("Radio");
        var source = go.AddComponent<AudioSource>();
        source.clip = "textures/Clips/0_huluwa.wav";
        source.loop = true;
        Assert.False(source.isPlaying);

        source.Play();
        source.Play(); // a loop is heard once, however often it is started
        Assert.True(source.isPlaying);
        Assert.Single(audio.Voices);

        go.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_one_shot_source_may_overlap_itself_and_plays_nothing_without_a_clip()
    {
        var (scene, audio) = NewScene();
        var source = scene.CreateObject("Egg").AddComponent<AudioSource>();
        // Without a clip, Play must be a quiet no-op: it neither throws nor records a name.
        source.Play();
        Assert.Empty(audio.Played);
        source.clip = "egg_tap";
        source.Play();
        source.Play();
        Assert.Equal(["egg_tap", "egg_tap"], audio.Played);
    }

    [Fact]
    public void A_source_set_to_play_on_activation_starts_each_time_its_object_comes_on()
    {
        var (scene, audio) = NewScene();
        var go = scene.CreateObject("Fan");
        // Switched off first, so that clip, loop and playOnAwake are all set by the time the
        // object is activated.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = "ventilator";
        source.loop = true;
        source.playOnAwake = true;
        source.spatial = true;
        go.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Same(go.Transform, audio.Voices[0].Options.At);
        go.SetActive(false);
        go.SetActive(true);
        // Switching off ended the first voice and switching on began another, so one is left, not
        // two.
        Assert.Single(audio.Voices);
    }

    [Fact]
    public void Stopping_the_sounds_at_a_transform_leaves_the_others_playing()
    {
        var (scene, audio) = NewScene();
        var fan = scene.CreateObject("Fan").Transform;
        var cleaner = scene.CreateObject("Cleaner").Transform;
        audio.Start("ventilator", new SoundOptions(Loop: true, At: fan));
        audio.Start("ventilator", new SoundOptions(Loop: true, At: fan, Follow: true));
        var kept = audio.Start("vacuum_edited", new SoundOptions(Loop: true, At: cleaner, Follow: true));

        audio.StopAt(fan);

        // Both fan voices go, whether they follow the transform or not.
        Assert.Equal(kept, Assert.Single(audio.Voices).Handle);
        Assert.True(audio.IsPlaying(kept));
        audio.PlayAt("light_on", cleaner, follow: true);
        Assert.Equal("light_on", audio.Played[^1]);
        _ = Vector3.Zero;
    }
}
