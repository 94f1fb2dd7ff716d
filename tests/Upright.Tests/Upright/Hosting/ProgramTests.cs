
/*
 * Drives the whole program through Program.Run and judges it by its exit code, its log on stdout
 * and its messages on stderr. The expected codes are 0 for a completed run, 1 for a failure while
 * the game runs, and 2 for arguments, scripts, data folders or room content that cannot be used.
 * Run captures both streams; a test either passes its own scene factory, often HostFixtures.Probe,
 * or leaves the choice of scene to the program.
 */
namespace Upright.Tests.Hosting;

/// <summary>
/// Shares its collection with HeadlessHostTests, so xUnit does not run the two classes at the same
/// time; both run a host inside this process.
/// </summary>
[Collection("GameStatics")]
public class ProgramTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string data;

    /// <summary>
    /// Only the path is made, not the folder, so a test can tell from its absence that the program
    /// stopped before touching the disk.
    /// </summary>
    public ProgramTests() => data = Path.Combine(temp.Path, "data");

    public void Dispose() => temp.Dispose();

    private sealed record Outcome(int Code, string Out, string Err);

    private static Outcome Run(string[] args, SceneFactory? scene = null)
    {
        // A fixed line ending lets the tests split the output and compare it with literal text on
        // any platform.
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, stdout, stderr, scene);
        return new Outcome(code, stdout.ToString(), stderr.ToString());
    }

    private string Script(string text) => HostFixtures.WriteScript(temp.Path, text);

    /// <summary>
    /// The test adds --data-dir after each row's arguments, which is why a bare --frames at the end
    /// complains about '--data-dir': it takes the next word as its value. The two limits agree,
    /// since 86400 s * 60 = 5184000 frames, so 5184001 is the first count refused. 99999999999 does
    /// not fit an int, yet must be reported as beyond the limit and not as a malformed number.
    /// Control characters in a value are quoted in escaped form.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--headless", "--frames", "10", "--bogus"], "'--bogus'" },
        { ["--headless", "--frames", "10", "stray"], "'stray'" },
        { ["--headless"], "a headless run needs --frames N, --seconds S or --script FILE" },
        { ["--headless", "--frames"], "--frames wants a whole number above 0, not '--data-dir'" },
        { ["--headless", "--frames", "0"], "--frames wants a whole number above 0, not '0'" },
        { ["--headless", "--frames", "ten"], "--frames wants a whole number above 0, not 'ten'" },
        { ["--headless", "--seconds", "0"], "--seconds wants a number of seconds above 0, not '0'" },
        { ["--headless", "--seconds", "1e300"], "--seconds 1e300 is beyond the limit of 86400 seconds (24 hours)" },
        { ["--headless", "--seconds", "35791394.1"], "--seconds 35791394.1 is beyond the limit of 86400 seconds" },
        { ["--headless", "--seconds", "Infinity"], "beyond the limit of 86400 seconds" },
        { ["--headless", "--seconds", "NaN"], "--seconds wants a number of seconds above 0, not 'NaN'" },
        { ["--headless", "--frames", "5184001"], "--frames 5184001 is beyond the limit of 5184000 frames (24 hours at 60 a second)" },
        { ["--headless", "--frames", "99999999999"], "--frames 99999999999 is beyond the limit of 5184000 frames" },
        { ["--headless", "--frames", "1", "--lang", "\u001b[31mred\a"], "'\\x1b[31mred\\x07'" },
        { ["--headless", "--frames", "1", "--seconds", "1"], "give --frames or --seconds, not both" },
        { ["--headless", "--frames", "1", "--windowed", "--fullscreen"], "give --windowed or --fullscreen, not both" },
        { ["--headless", "--frames", "1", "--size", "540"], "--size wants WIDTHxHEIGHT in pixels" },
        { ["--headless", "--frames", "1", "--size", "0x960"], "not '0x960'" },
        { ["--headless", "--frames", "1", "--size", "540x-1"], "not '540x-1'" },
        { ["--headless", "--frames", "1", "--seed", "1.5"], "--seed wants a whole number" },
        { ["--headless", "--frames", "1", "--lang", "fr"], "'fr'" },
        { ["--headless", "--frames", "1", "--room", " "], "--room wants a value" },
        { ["--headless", "--frames", "1", "--room", "attic"], "--room attic: no such room; known: demo, tuning" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_end_with_2_and_one_line_on_stderr_before_anything_runs(string[] args, string message)
    {
        // Counts calls of the scene factory; it must stay 0, because arguments are checked before
        // a scene is built.
        var made = 0;
        var outcome = Run([.. args, "--data-dir", data], (s, o) => { made++; return new Scene(s); });

        Assert.Equal(2, outcome.Code);
        var line = Assert.Single(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("upright: ", line);
        Assert.Contains(message, line);
        Assert.Equal(0, made);
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData(null, "BottleControl")]
    [InlineData("tuning", "BottleControl")]
    [InlineData("demo", "DemoHop")]
    public void Every_room_the_program_knows_starts_headless(string? room, string component)
    {
        // A set of type names is enough, as the test asks only whether the room's typical
        // component is present.
        var made = new HashSet<string>();
        // A null room leaves --room out altogether, so that row covers the default room.
        string[] args = ["--headless", "--frames", "5", "--data-dir", data, "--no-native-layer", .. room == null ? Array.Empty<string>() : ["--room", room]];
        var outcome = Run(args, (s, o) =>
        {
            // Builds the scene with the program's own factory and only notes its components before
            // handing it on, so the run that follows is the real one.
            var scene = Program.SceneFactory(s, o);
            foreach (var c in scene.AllObjects.SelectMany(g => g.Components)) made.Add(c.GetType().Name);
            return scene;
        });

        // Passes stderr and the log as the assertion's message, so a room that fails to start
        // shows its reason in the test result.
        Assert.True(outcome.Code == 0, outcome.Err + outcome.Out);
        Assert.Contains(component, made);
    }

    [Theory]
    [InlineData("0 tap\n0.5 tapp", ":2: unknown action 'tapp'")]
    [InlineData("# start\n\n1 key Spcae", ":3: unknown key 'Spcae'")]
    public void A_bad_script_ends_with_2_naming_its_line(string text, string message)
    {
        var path = Script(text);
        var outcome = Run(["--headless", "--script", path, "--data-dir", data]);
        Assert.Equal(2, outcome.Code);
        var line = Assert.Single(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"upright: bad script: {path}{message}", line);
    }

    /// <summary>
    /// The first row is half a second over the 24 hour limit. The others put an escape, a bell and
    /// a null character into the script, which must show up in the message as \x1b, \x07 and \x00.
    /// </summary>
    [Theory]
    [InlineData("0 tap\n86400.5 quit", ":2: time 86400.5 is beyond the limit of 86400 s (24 hours)")]
    [InlineData("0 tap\n1 \u001b]0;owned\u0007 x", ":2: unknown action '\\x1b]0;owned\\x07'")]
    [InlineData("\u0000 tap", ":1: '\\x00' is not a time in seconds")]
    public void A_bad_script_line_is_quoted_with_its_control_characters_escaped(string text, string message)
    {
        var path = Script(text);
        var outcome = Run(["--headless", "--script", path, "--data-dir", data]);
        Assert.Equal(2, outcome.Code);
        var line = Assert.Single(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"upright: bad script: {path}{message}", line);
        // The message quotes text from the script, and a raw control character in it would act on
        // the terminal instead of being shown.
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }

    /// <summary>
    /// The first column names a case for the switch in the test; only "/dev/zero" is also the path
    /// used.
    /// </summary>
    public static TheoryData<string, string> ScriptsThatAreNotFiles => new()
    {
        { "fifo", "not a regular file (a FIFO)" },
        { "/dev/zero", "not a regular file (a character device)" },
        { "link to /dev/zero", "not a regular file (a character device)" },
        { "folder", "not a regular file (a folder)" },
        { "too large", "larger than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(ScriptsThatAreNotFiles))]
    public void A_script_that_is_not_a_small_regular_file_ends_with_2_unread(string kind, string message)
    {
        var path = Path.Combine(temp.Path, "script");
        switch (kind)
        {
            // mkfifo returns 0 on success, so a pipe that could not be made fails here and not as
            // a puzzling message later.
            case "fifo": Assert.Equal(0, Mkfifo(path)); break;
            case "/dev/zero": path = "/dev/zero"; break;
            // The link is expected to be judged by its target, hence the same message as for the
            // device itself.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The first line takes 6 bytes, so the file is exactly 6 bytes over the limit. Its
            // text is a valid script, a tap and a comment, which leaves size as the only reason to
            // refuse it.
            default: File.WriteAllText(path, "0 tap\n" + new string('#', (int)InputScript.MaxFileBytes)); break;
        }

        // A FIFO without a writer would block an ordinary open for ever.
        var outcome = Run(["--headless", "--script", path, "--data-dir", data]);

        Assert.Equal(2, outcome.Code);
        var line = Assert.Single(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"upright: bad script: {path}: cannot read the script: {message}", line);
    }

    /// <summary>
    /// The default mode 0x180 is octal 600, read and write for the owner; C# has no octal literals.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode = 0x180);

    /// <summary>
    /// The exit code depends on whether anything was lost: the tap makes the probe store a count
    /// that cannot be saved, giving 1, while a run that only quits has nothing to save and gives 0.
    /// </summary>
    [Theory]
    [InlineData("0.1 tap\n0.2 quit", 1)]
    [InlineData("0.2 quit", 0)]
    public void A_data_folder_that_cannot_be_written_is_told_at_start_and_at_exit(string script, int code)
    {
        // Even root cannot create files in /proc/self.
        var outcome = Run(["--headless", "--script", Script(script), "--data-dir", "/proc/self"], HostFixtures.Probe());

        Assert.Equal(code, outcome.Code);
        var lines = outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line is the warning at the start and the second the one at exit. The expected
        // text stops at /proc/, so it does not depend on how the rest of the path is shown.
        Assert.StartsWith("upright: progress is not being saved: cannot write in /proc/", lines[0]);
        Assert.StartsWith(code == 1 ? "upright: progress was not saved: " : "upright: progress is not being saved: ", lines[1]);
        Assert.Contains("progress is not being saved", outcome.Out);
    }

    [Fact]
    public void A_missing_script_or_an_unusable_data_folder_ends_with_2()
    {
        var missing = Path.Combine(temp.Path, "missing.txt");
        var outcome = Run(["--headless", "--script", missing, "--data-dir", data]);
        Assert.Equal(2, outcome.Code);
        Assert.StartsWith($"upright: bad script: {missing}: cannot read the script", outcome.Err);

        // A plain file stands where the data folder should be. It must be refused and left with
        // its contents unchanged.
        var file = Path.Combine(temp.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        outcome = Run(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.Equal(2, outcome.Code);
        Assert.StartsWith($"upright: --data-dir {file}: cannot use that folder", outcome.Err);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void Help_lists_the_options_and_ends_with_0()
    {
        // Help needs no other argument, not even the run length that --headless insists on.
        var outcome = Run(["--help"]);
        Assert.Equal(0, outcome.Code);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--script", "--data-dir", "--seed", "--windowed", "--fullscreen", "--size", "--room", "--lang" })
            Assert.Contains(option, outcome.Out);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_shadows_is_an_option_the_host_is_given(bool given)
    {
        HostOptions? seen = null;
        string[] args = ["--headless", "--frames", "1", "--data-dir", data, .. given ? (string[])["--no-shadows"] : []];
        // The factory receives the parsed options, so capturing them there shows what the command
        // line turned into. The case without the flag checks that the default is false.
        var outcome = Run(args, (s, o) => { seen = o; return new Scene(s); });
        Assert.Equal(0, outcome.Code);
        Assert.Equal(given, seen!.NoShadows);
    }

    /// <summary>
    /// {script} stands for the script's path, which is known only once the test has written the
    /// file. Bad room content ends with 2, while errors thrown by the factory or a hook and a
    /// failed click end with 1.
    /// </summary>
    public static TheoryData<string, int, string> GameFailures => new()
    {
        { "factory throws", 1, "error\tSystem.InvalidOperationException: no room today" },
        { "hook throws", 1, "error\tProbe (RunProbe): System.InvalidOperationException: probe fails on frame 12" },
        { "click misses", 1, "error\t{script}:2: click Canvas/Nothing: there is no object at that path (game time 0.2 s)" },
        { "bad content", 2, "error\trooms/attic.json: object 'Room/Shelf', component BoxCollider, field 'size': expected an array of 3 numbers" },
    };

    [Theory]
    [MemberData(nameof(GameFailures))]
    public void A_failing_game_ends_with_its_code_and_the_reason_in_the_log(string fault, int code, string logged)
    {
        // All four cases share this script. The click at 0.2 s is due after 12 frames, before
        // frame 13, so the hook that throws on frame 12 fails first and its error is the one
        // logged.
        var script = Script("0 tap\n0.2 click Canvas/Nothing\n0.5 quit");
        SceneFactory factory = fault switch
        {
            "factory throws" => (_, _) => throw new InvalidOperationException("no room today"),
            "hook throws" => HostFixtures.Probe(throwOnFrame: 12),
            "bad content" => (_, _) => throw new TemplateException("rooms/attic.json", "Room/Shelf", "component BoxCollider", "size", "expected an array of 3 numbers"),
            _ => HostFixtures.Probe(),
        };
        var outcome = Run(["--headless", "--frames", "60", "--script", script, "--data-dir", data], factory);

        Assert.Equal(code, outcome.Code);
        Assert.Contains(logged.Replace("{script}", script), outcome.Out);
        // Stderr gets a single line even when the log holds the full reason.
        Assert.Single(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_scripted_headless_run_of_the_programs_own_scene_ends_with_0()
    {
        // The quit at 2 s comes well before 600 frames (10 s), so --frames is only an upper bound
        // here. No factory is passed, so the program's own scene has to cope with the taps and the
        // key.
        var script = Script("0.5 tap\n1 key Space\n1.5 tap 270 300\n2 quit");
        var outcome = Run(["--headless", "--frames", "600", "--script", script, "--data-dir", data, "--seed", "5"]);
        Assert.Equal("", outcome.Err);
        Assert.Equal(0, outcome.Code);
        Assert.DoesNotContain("error\t", outcome.Out);
    }

    [Fact]
    public void A_scripted_run_leaves_the_settings_file_in_the_data_folder()
    {
        var script = Script("0.5 tap\n1 tap 10 20\n1.2 quit");
        var outcome = Run(["--headless", "--script", script, "--data-dir", data], HostFixtures.Probe());

        Assert.Equal(0, outcome.Code);
        // The tap at 1 s waits for 60 frames to pass and so lands on frame 61.
        Assert.Contains("log\ttap 2 on frame 61 at 10,20", outcome.Out);
        Assert.True(File.Exists(Path.Combine(data, FileSettingsStore.FileName)));
        // A new store has to read the count back from the file, which shows that it was saved and
        // not just held in memory.
        Assert.Equal(2, new FileSettingsStore(data).GetInt("taps"));
    }

    [Fact]
    public void Runs_with_the_same_seed_and_script_log_the_same_lines()
    {
        var script = Script("0.3 tap\n0.9 tap 100 700\n2.5 key Space\n4 quit");
        // Each run has its own data folder, so nothing saved by one is there for the next. As the
        // folder names differ, equal output also shows that the path does not get into the log.
        Outcome RunWith(string seed, string dataDir) =>
            Run(["--headless", "--script", script, "--seed", seed, "--data-dir", Path.Combine(temp.Path, dataDir)], HostFixtures.Probe());

        var first = RunWith("42", "a");
        var second = RunWith("42", "b");
        var other = RunWith("43", "c");

        Assert.Equal(0, first.Code);
        // Two empty logs would be equal too. The text after the last line break counts as one
        // piece, so more than 8 pieces means at least 8 lines.
        Assert.True(first.Out.Split('\n').Length > 8, first.Out);
        Assert.Equal(first.Out, second.Out);
        // The probe logs random draws, so another seed has to change the output.
        Assert.NotEqual(first.Out, other.Out);
    }

    [Fact]
    public void A_headless_run_without_a_seed_repeats_too()
    {
        Outcome RunOnce(string dataDir) =>
            Run(["--headless", "--frames", "90", "--data-dir", Path.Combine(temp.Path, dataDir)], HostFixtures.Probe());
        // Without --seed the run must still start from a fixed seed. In 90 frames the probe logs
        // its draws on frames 30, 60 and 90, so a seed that varied from run to run would show.
        Assert.Equal(RunOnce("a").Out, RunOnce("b").Out);
    }
}
