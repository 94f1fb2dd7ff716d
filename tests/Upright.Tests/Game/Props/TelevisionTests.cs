/*
 * Checks a television that shows scrolling noise until the manager's isSwitchAnim is set, and then
 * plays one of three cartoons with its music. Television builds the scene on TvFiles, a resource
 * tree that exists only as lists of names, and the seed decides which cartoon is drawn. The tests
 * advance time and read the screen's texture, its offset and the audio source. The static GameData
 * works on a memory store during a test, and the previous store is put back afterwards. The
 * RunControllers handed back by Television belong to the caller, who disposes them.
 */
using System.Numerics;

namespace Upright.Tests.Game.Props;

/// <summary>
/// The constructor replaces the store of the static GameData, so these tests must not run beside
/// others that use it. The shared collection keeps them in sequence.
/// </summary>
[Collection("GameStatics")]
public sealed class TelevisionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the store that was
    /// in use before the swap.
    /// </summary>
    private readonly ISettingsStore previousStore = GameData.Store;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from an empty store.
    /// The store is swapped before Reset, so that Reset already runs against the new one.
    /// </summary>
    public TelevisionTests()
    {
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
    }

    /// <summary>
    /// Same order as in the constructor: first the store, then the reset, so no test state stays
    /// behind in GameData.
    /// </summary>
    public void Dispose()
    {
        GameData.UseStore(previousStore);
        GameData.Reset();
    }

    /// <summary>The television's resources: the noise, three cartoons of five frames, three clips.</summary>
    private sealed class TvFiles : IResources
    {
        /// <summary>
        /// The clips are numbered in another order than the cartoons: the second cartoon uses clip
        /// 2 and the third uses clip 1. Picking a clip by the cartoon's own index would therefore
        /// be noticed.
        /// </summary>
        private readonly Dictionary<string, List<string>> folders = new()
        {
            ["textures"] = ["textures/tvnoise.png"],
            ["textures/Clips"] = ["textures/Clips/0_huluwa.wav", "textures/Clips/1_zhu.wav", "textures/Clips/2_xiaowanzi.wav"],
        };

        /// <summary>
        /// Two-digit names keep the frames in order, 00 to 04 for five frames. With zero frames the
        /// folders exist but are empty.
        /// </summary>
        public TvFiles(int frames)
        {
            foreach (var name in new[] { "huluwa", "xiaowanzi", "zhu" })
                folders["textures/TV/" + name] = [.. Enumerable.Range(0, frames).Select(i => $"textures/TV/{name}/{i:00}.png")];
        }

        /// <summary>
        /// A path exists if some folder lists it. The load methods return null, so these tests rest
        /// on names alone and never on file contents.
        /// </summary>
        public bool Exists(string path) => folders.Values.Any(f => f.Contains(path));
        public string? LoadText(string path) => null;
        public byte[]? LoadBytes(string path) => null;
        public string? FullPath(string path) => null;
        public IReadOnlyList<string> List(string folder) => folders.TryGetValue(folder, out var f) ? f : [];
    }

    private static (PropScene Scene, UVNoise Tv, MeshRenderer Screen, GameManager Manager, RunControllers Run) Television(int seed = 1, int frames = 5)
    {
        var s = new PropScene(seed, new TvFiles(frames));
        var run = RunControllers.Create(s.Scene);
        var tv = s.Scene.CreateObject("Television");
        // Off while it is put together, so the noise component starts only once renderModel points
        // to the screen.
        tv.SetActive(false);
        var screen = s.Scene.CreateObject("Screen", tv.Transform).AddComponent<MeshRenderer>();
        var noise = tv.AddComponent<UVNoise>();
        noise.renderModel = screen;
        tv.SetActive(true);
        return (s, noise, screen, run.Manager, run);
    }

    [Fact]
    public void The_screen_shows_scrolling_noise_with_random_jumps_until_the_cartoon_is_switched_on()
    {
        var (s, tv, screen, _, run) = Television();
        using var _ = run;
        Assert.Equal("textures/tvnoise.png", screen.mainTexture);
        Assert.Equal(5, tv.textures.Length);
        var offsets = new HashSet<Vector2>();
        for (var i = 0; i < 20; i++)
        {
            // Twenty samples, 0.32 seconds apart, cover 6.4 seconds of noise.
            s.Seconds(0.32f);
            offsets.Add(screen.mainTextureOffset);
            Assert.InRange(screen.mainTextureOffset.X, 0f, 1f);
            Assert.InRange(screen.mainTextureOffset.Y, 0f, 2f);
        }
        // More than 15 different offsets in 20 samples proves movement and still leaves room for a
        // few repeats.
        Assert.True(offsets.Count > 15);
        Assert.Equal("textures/tvnoise.png", screen.mainTexture);
        // The noise is silent: no sound has been played through the scene's audio.
        Assert.Empty(s.Audio.Played);
    }

    /// <summary>
    /// The seeds may draw different cartoons, so the expected folder and clip are looked up through
    /// indexTemp instead of being written down.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Five_cartoon_frames_show_0_1_2_3_4_0_at_one_second_steps_with_the_cartoons_music_looping(int seed)
    {
        var (s, tv, screen, manager, run) = Television(seed);
        using var _ = run;
        var (folder, clip) = UVNoise.Cartoons[tv.indexTemp];
        Assert.Equal(tv.clips[clip], tv.audioSource!.clip);
        using var log = Log.Capture();

        manager.isSwitchAnim = true;
        var shown = new List<string?>();
        // Half a second of lead puts the samples in the middle of the one-second frames: 0.5, 1.5
        // and so on to 5.5 seconds. The sixth sample shows the wrap from frame 4 back to frame 0.
        s.Seconds(0.5f);
        for (var i = 0; i < 6; i++)
        {
            shown.Add(screen.mainTexture);
            s.Seconds(1f);
        }

        // Textures are turned into their index in the loaded list; one that is not in the list
        // would give -1 and fail.
        Assert.Equal([0, 1, 2, 3, 4, 0], shown.Select(t => tv.textures.ToList().IndexOf(t!)));
        Assert.All(shown, t => Assert.StartsWith(UVNoise.CartoonsFolder + folder + "/", t));
        // The offset left by the noise must be back at zero, or the cartoon would appear shifted.
        Assert.Equal(Vector2.Zero, screen.mainTextureOffset);
        Assert.Null(tv.cr);
        // The looping music is started once and heard until the television goes.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text == "播放音乐了：      " + Path.GetFileNameWithoutExtension(tv.clips[clip]));
        Assert.True(tv.audioSource.isPlaying);

        // Switching the television off also clears the flag held by the manager, so the next time
        // it is shown it starts with noise again.
        tv.GameObject.SetActive(false);
        Assert.Equal("textures/tvnoise.png", screen.mainTexture);
        Assert.False(manager.isSwitchAnim);
        Assert.False(tv.audioSource.isPlaying);
    }

    [Fact]
    public void The_three_cartoons_each_come_up_with_their_own_clip()
    {
        var drawn = new Dictionary<int, string>();
        // Thirty seeds are there to draw all three cartoons. If an index never came up, the
        // lookups below would throw for the missing key.
        foreach (var seed in Enumerable.Range(1, 30))
        {
            var (_, tv, _, _, run) = Television(seed);
            drawn[tv.indexTemp] = tv.audioSource!.clip;
            run.Dispose();
        }
        Assert.Equal("textures/Clips/0_huluwa.wav", drawn[0]);
        Assert.Equal("textures/Clips/2_xiaowanzi.wav", drawn[1]);
        Assert.Equal("textures/Clips/1_zhu.wav", drawn[2]);
    }

    [Fact]
    public void A_television_without_its_frames_says_which_folder_is_missing()
    {
        // The exception escapes while Television is still building the scene, so there are no
        // controllers to dispose here.
        var e = Assert.Throws<InvalidOperationException>(() => Television(frames: 0));
        Assert.Contains("textures/TV/", e.Message);
    }
}
