using System.Numerics;
using Color = Upright.Engine.Core.Color;

namespace Upright.Tests.Game.Screens;

/// <summary>Runs actions at set moments of game time, inside the frame loop.</summary>
internal sealed class Timeline : Component
{
    public readonly List<(double At, Action Do)> Steps = [];

    protected internal override void Update()
    {
        while (Steps.Count > 0 && Steps[0].At <= Time.TimeAsDouble + 1e-6)
        {
            var step = Steps[0];
            Steps.RemoveAt(0);
            step.Do();
        }
    }
}

/// <summary>
/// The result screens and the consent banner drawn for real over the game, portrait and landscape, in both
/// languages. Set UPRIGHT_KEEP_SHOTS to a folder to keep the screenshots (results-WxH-LANG-NAME.png).
/// </summary>
[Collection(ResultWindowCollection.Name)]
public sealed class ResultScreensDesktopTests
{
    private const double Start = 1.0, Interval = 1.8, ShotAfter = 1.5;

    /// <summary>The reward pays two seconds after its video: that moment is shot while the gems fly.</summary>
    private const double RewardShotAfter = 2.5, RewardInterval = 3.0;

    private static double MomentAt(int index) => Start + index * Interval + (index > RewardMoment ? RewardInterval - Interval : 0);

    private static double ShotAt(int index) => MomentAt(index) + (index == RewardMoment ? RewardShotAfter : ShotAfter);

    private static int RewardMoment => Array.IndexOf(Shots, "game-over-reward");

    private static readonly Color Sunny = Color.FromHex("#ffc857");

    /// <summary>Moments of the run, and what is on screen a little after each.</summary>
    private static readonly string[] Shots =
        ["banner", "gdpr-welcome", "gdpr-description", "gdpr-select", "gdpr-warning", "second-chance", "game-over-lost", "game-over-won", "game-over-reward", "second-chance-limit", "game-over-limit"];

    // The four windows play side by side: each run takes some twenty seconds of game time.
    [DesktopFact]
    public void The_result_screens_are_drawn_over_the_game_in_both_orientations_and_languages() =>
        WindowProcess.RunAll(
            ("results", ["540", "960", "cn"]), ("results", ["540", "960", "en"]),
            ("results", ["1920", "1080", "cn"]), ("results", ["1920", "1080", "en"]));

    internal static void ResultScreensAreDrawn(int w, int h, string lang)
    {
        {
            var shots = Shoot(w, h, lang);
            foreach (var (name, pixels) in shots)
            {
                // A primary (sunny) button is on every screen but the banner's.
                if (name == "banner") continue;
                var sunny = pixels.Count(p => Shot.IsNear(p, Sunny, tolerance: 20));
                Assert.True(sunny > w * h / 400, $"{w}x{h} {lang} {name}: no sunny button to be seen ({sunny} pixels)");
            }
        }
    }

    private static List<(string Name, Shot Pixels)> Shoot(int w, int h, string lang)
    {
        var keep = Environment.GetEnvironmentVariable("UPRIGHT_KEEP_SHOTS");
        var folder = Path.Combine(Path.GetTempPath(), "upright-results-" + Guid.NewGuid().ToString("N"));
        var into = keep is { Length: > 0 } ? keep : folder;
        Directory.CreateDirectory(folder);
        string File(string name) => Path.Combine(into, $"results-{w}x{h}-{lang}-{name}.png");
        var previousCn = LangMgr.Instance().isCn;
        try
        {
            // Each moment is shot a while after its action, when the entrance animations have settled.
            var script = string.Join("\n", Shots.Select((name, i) => $"{ShotAt(i)} screenshot {File(name)}")) +
                         $"\n{MomentAt(Shots.Length)} quit\n";
            var options = new HostOptions
            {
                Script = InputScript.Parse(script, "results-test"), Frames = 20000, DataDir = Path.Combine(folder, "data"),
                Seed = 3, Width = w, Height = h, SizeGiven = true, Lang = lang,
            };
            int code;
            using (var log = Log.Capture())
            {
                code = new DesktopHost().Run(options, (services, _) => Build(services, lang));
                // The game's own error-level lines report normal events.
                var errors = log.Entries.Where(e => e.Level == LogLevel.Error && !e.Text.StartsWith("游戏结束显示插屏")).Select(e => e.Text).ToArray();
                Assert.True(errors.Length == 0, string.Join("\n", errors));
                Assert.DoesNotContain(log.Entries, e => e.Text.Contains("rebuild the font"));
            }
            Assert.Equal(0, code);
            return Shots.Select(name => (name, Shot.Load(File(name), w, h))).ToList();
        }
        finally
        {
            LangMgr.Instance().isCn = previousCn;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game scene with the result screens listed, the banner on top, and the run played by a timeline.</summary>
    private static Scene Build(SceneServices host, string lang)
    {
        var files = new Dictionary<string, string> { ["screens/screens.json"] = ResultGame.TableWithResultScreens() };
        var services = new SceneServices
        {
            Clock = host.Clock, Random = host.Random, Settings = host.Settings, Audio = host.Audio,
            Resources = new LayeredResources(files),
        };
        // No key box and no egg on the way: declining makes the play count odd, and so does the win below.
        services.Settings.SetInt(BoxRewardManager.KeyCountKey, 0);
        // Reward views left by other runs' scenes must not answer for this one.
        BoxRewardManager.instance = null;
        EggRewardManager.instance = null;
        var scene = GameLauncher.CreateScene(services, new LaunchOptions { Lang = lang });

        var banner = ResultGame.AddBanner(scene, ScreenScene.CreateLoader(services.Resources));

        var steps = scene.CreateObject("Timeline").AddComponent<Timeline>().Steps;
        var moment = 0;
        void Then(Action action) => steps.Add((MomentAt(moment++), action));
        GdprUI Gdpr() => (GdprUI)UIManager.Instance!.TopScreen!;
        var game = () => GameManager.Instance!;
        var run = () => GamePlayControl.Instance!;
        var progress = scene.Container.Resolve<LevelProgressControl>();

        Then(() => { });
        Then(() => banner.OnPointerClick(null!));
        Then(() => Gdpr().ShowDescriptionPage());
        Then(() =>
        {
            Gdpr().ShowSelectPage();
            Gdpr().analyticsToggle!.isOn = true;
        });
        Then(() => Gdpr().ApplyGdpr());
        Then(() =>
        {
            Gdpr().IgnoreWarning();
            game().StartGame();
            progress.CurrentProgressNormalized = 0.57f;
            run().OnBottleCrashed();
            // Shot with the ring half run and the decline control up; declined before it runs out.
            ((SecondChanceScreen)UIManager.Instance!.TopScreen!).secondChanceCounter = 3f;
        });
        Then(() => ((SecondChanceScreen)UIManager.Instance!.TopScreen!).OnNoThanksBtnClick());
        Then(() =>
        {
            ((GameOverUI)UIManager.Instance!.TopScreen!).ContinueGame();
            game().SetPlayCounts(1);
            game().StartGame();
            run().FinishLevel();
        });
        Then(() => ((GameOverUI)UIManager.Instance!.TopScreen!).OnRewardCollect());
        Then(() =>
        {
            ((GameOverUI)UIManager.Instance!.TopScreen!).ContinueGame();
            game().isLimit = true;
            game().StartGame();
            run().OnBottleCrashed();
            ((SecondChanceScreen)UIManager.Instance!.TopScreen!).secondChanceCounter = 3f;
        });
        Then(() => ((SecondChanceScreen)UIManager.Instance!.TopScreen!).OnNoThanksBtnClick());
        return scene;
    }
}
