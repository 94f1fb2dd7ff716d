using System.Numerics;

namespace Upright.Tests.Hosting;

/// <summary>A canvas element stand-in: a fixed centre, or none when hidden.</summary>
internal sealed class FakeButton : Component, IScreenRect
{
    public Vector2? Center = new(100, 200);

    public bool TryGetScreenCenter(out Vector2 center)
    {
        center = Center ?? default;
        return Center != null;
    }
}

/// <summary>A list that moves its child's centre into view when asked to.</summary>
internal sealed class FakeList : Component, IScrollIntoView
{
    public readonly List<string> Asked = [];

    public void ScrollIntoView(Transform descendant)
    {
        Asked.Add(descendant.Path);
        descendant.GameObject.GetComponent<FakeButton>()!.Center = new Vector2(50, 60);
    }
}

public class ScriptPlayerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Frame by frame what the scene saw of the script, as "frame:what" words; frames count from 1.</summary>
    private static List<string> Play(string text, int frames, Action<Scene>? build = null, ScriptPlayer? player = null)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        scene.Input.ScreenSize = new Vector2(540, 960);
        build?.Invoke(scene);
        player ??= new ScriptPlayer(InputScript.Parse(text, "s.txt"));
        var seen = new List<string>();
        for (var frame = 1; frame <= frames; frame++)
        {
            player.BeforeFrame(scene);
            var input = scene.Input;
            if (input.PointerPressed) seen.Add($"{frame}:down {input.PointerPosition.X},{input.PointerPosition.Y}");
            if (input.PointerReleased) seen.Add($"{frame}:up {input.PointerPosition.X},{input.PointerPosition.Y}");
            foreach (var key in Enum.GetValues<Key>())
            {
                if (input.GetKeyDown(key)) seen.Add($"{frame}:{key} down");
                if (input.GetKeyUp(key)) seen.Add($"{frame}:{key} up");
            }
            foreach (var button in Enum.GetValues<PadButton>())
            {
                if (input.GetPadDown(button)) seen.Add($"{frame}:pad {button} down");
                if (input.GetPadUp(button)) seen.Add($"{frame}:pad {button} up");
            }
            foreach (var file in player.TakeScreenshots()) seen.Add($"{frame}:shot {file}");
            if (player.QuitRequested) { seen.Add($"{frame}:quit"); break; }
            if (player.Failure != null) { seen.Add($"{frame}:failed"); break; }
            scene.RunFrame(Dt);
        }
        return seen;
    }

    public static TheoryData<string, string[]> Deliveries => new()
    {
        // A tap presses on one frame and releases on the next, at the centre when it names no point.
        { "0 tap", ["1:down 270,480", "2:up 270,480"] },
        // Game time before frame 31 is 30 frames long: half a second.
        { "0.5 tap 10 20", ["31:down 10,20", "32:up 10,20"] },
        { "0 press 5 6\n0.1 release 7 8", ["1:down 5,6", "7:up 7,8"] },
        // Only one pointer change a frame, and the script's order holds.
        { "0 tap 1 1\n0 tap 2 2", ["1:down 1,1", "2:up 1,1", "3:down 2,2", "4:up 2,2"] },
        { "0 press 1 1\n0 release 1 1", ["1:down 1,1", "2:up 1,1"] },
        { "0 key Space", ["1:Space down", "2:Space up"] },
        { "0 keydown LeftShift\n0.05 keyup LeftShift", ["1:LeftShift down", "4:LeftShift up"] },
        // A key waits behind a pointer change that is waiting itself.
        { "0 tap 3 3\n0 key Space", ["1:down 3,3", "2:up 3,3", "2:Space down", "3:Space up"] },
        { "0.02 screenshot a.png", ["3:shot a.png"] },
        // A controller button changes once a frame, like a key, and later lines wait behind it.
        { "0 pad A\n0 pad A\n0 key Space", ["1:pad A down", "2:pad A up", "3:pad A down", "4:Space down", "4:pad A up", "5:Space up"] },
        // Quit waits for the tap before it to finish, and nothing after it is delivered.
        { "0 tap 4 4\n0 quit\n0 key Space", ["1:down 4,4", "2:up 4,4", "2:quit"] },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Delivers_events_on_their_frames(string script, string[] expected)
    {
        Assert.Equal(expected, Play(script, 40));
    }

    [Fact]
    public void Click_presses_and_releases_at_the_centre_of_the_element_at_that_path()
    {
        var seen = Play("0.1 click Canvas/Menu/Play Button", 10, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            var menu = scene.CreateObject("Menu", canvas.Transform);
            scene.CreateObject("Play Button", menu.Transform).AddComponent<FakeButton>();
        });
        Assert.Equal(["7:down 100,200", "8:up 100,200"], seen);
    }

    [Fact]
    public void Click_scrolls_the_element_into_view_first()
    {
        FakeList? list = null;
        var seen = Play("0 click Canvas/List/Row/Plus", 4, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            list = scene.CreateObject("List", canvas.Transform).AddComponent<FakeList>();
            var row = scene.CreateObject("Row", list.Transform);
            scene.CreateObject("Plus", row.Transform).AddComponent<FakeButton>().Center = new Vector2(50, 5000);
        });
        Assert.Equal(["1:down 50,60", "2:up 50,60"], seen);
        Assert.Equal(["Canvas/List/Row/Plus"], list!.Asked);
    }

    public static TheoryData<string, string> ClickFailures => new()
    {
        { "Canvas/Menu/Missing", "there is no object at that path" },
        { "Canvas/Menu", "the object there is not a canvas element" },
        { "Canvas/Menu/Hidden", "the element is not on screen" },
    };

    [Theory]
    [MemberData(nameof(ClickFailures))]
    public void A_click_that_cannot_be_done_fails_the_script_with_its_line(string path, string problem)
    {
        using var log = Log.Capture();
        var player = new ScriptPlayer(InputScript.Parse($"0 tap\n0.5 click {path}\n1 tap", "s.txt"));
        var seen = Play("", 120, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            var menu = scene.CreateObject("Menu", canvas.Transform);
            scene.CreateObject("Hidden", menu.Transform).AddComponent<FakeButton>().Center = null;
        }, player);

        Assert.Equal(["1:down 270,480", "2:up 270,480", "31:failed"], seen);
        var expected = $"s.txt:2: click {path}: {problem} (game time 0.5 s)";
        Assert.Equal(expected, player.Failure);
        Assert.Equal((LogLevel.Error, expected), Assert.Single(log.Entries));
    }

    /// <summary>Two menus with a shop button each, of which only the first is on; a second canvas with a "Shop" (a shorter name).</summary>
    private static void TwoMenus(Scene scene, bool bothOn)
    {
        var canvas = scene.CreateObject("Canvas");
        var menu = scene.CreateObject("Menu", canvas.Transform);
        scene.CreateObject("ShopButton", menu.Transform).AddComponent<FakeButton>().Center = new(11, 22);
        var other = scene.CreateObject("Other", canvas.Transform);
        other.SetActive(bothOn);
        scene.CreateObject("ShopButton", other.Transform).AddComponent<FakeButton>();
        scene.CreateObject("MyShopButton", canvas.Transform).AddComponent<FakeButton>();
        // Not a canvas element: never a match.
        scene.CreateObject("Label", scene.CreateObject("ShopButton").Transform);
    }

    [Theory]
    [InlineData("**/ShopButton")]
    [InlineData("**/Menu/ShopButton")]
    [InlineData("**/Canvas/Menu/ShopButton")]
    public void A_click_on_a_path_ending_finds_the_one_active_element_that_ends_so(string path)
    {
        var seen = Play($"0 click {path}", 4, scene => TwoMenus(scene, bothOn: false));
        Assert.Equal(["1:down 11,22", "2:up 11,22"], seen);
    }

    public static TheoryData<string, bool, string> EndingFailures => new()
    {
        { "**/ShopButton", true, "two active canvas elements match: Canvas/Menu/ShopButton and Canvas/Other/ShopButton" },
        { "**/Nothing", false, "no active canvas element has a path that ends so" },
        // Ends on a whole name only: "opButton" is no name here.
        { "**/opButton", false, "no active canvas element has a path that ends so" },
    };

    [Theory, MemberData(nameof(EndingFailures))]
    public void A_path_ending_that_matches_two_elements_or_none_fails_the_run(string path, bool bothOn, string problem)
    {
        using var log = Log.Capture();
        var player = new ScriptPlayer(InputScript.Parse($"0 click {path}", "s.txt"));
        var seen = Play("", 10, scene => TwoMenus(scene, bothOn), player);
        Assert.Equal(["1:failed"], seen);
        Assert.Equal($"s.txt:1: click {path}: {problem} (game time 0 s)", player.Failure);
    }

    [Fact]
    public void Events_wait_for_game_time_so_slow_motion_delays_them()
    {
        var scene = new Scene();
        scene.Time.TimeScale = 0.5f;
        var player = new ScriptPlayer(InputScript.Parse("0.5 key Space"));
        var frame = 1;
        for (; frame < 200; frame++)
        {
            player.BeforeFrame(scene);
            if (scene.Input.GetKeyDown(Key.Space)) break;
            scene.RunFrame(Dt);
        }
        // Half a second of game time at half speed is a second of frames.
        Assert.Equal(61, frame);
    }

    [Fact]
    public void Is_finished_once_the_last_release_is_delivered()
    {
        var scene = new Scene();
        var player = new ScriptPlayer(InputScript.Parse("0 tap"));
        Assert.False(player.Finished);
        player.BeforeFrame(scene);
        Assert.False(player.Finished);
        scene.RunFrame(Dt);
        player.BeforeFrame(scene);
        Assert.True(player.Finished);
    }
}
