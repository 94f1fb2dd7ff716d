/*
 * Tests the request that asks a server for the ad switches, from the posted form through
 * redirects, limits and timeouts to the switches an answer sets. Most tests start a
 * LoopbackHttpServer with a scripted response, call RequestServer on an ads manager and run frames
 * until IsInFlight turns false, because the request is completed alongside the scene's frames.
 * They then compare the static Const switches, the captured log and the requests the server saw.
 * RunRequest and StepWhileInFlight carry that shared path. As the switches are static, the class
 * belongs to the GameStatics collection.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Text.Json;

namespace Upright.Tests.Game.Ads;

[Collection("GameStatics")]
public sealed class RequestServerTests : AdsTestBase
{
    private static readonly SwitchState D = SwitchState.Defaults;

    /// <summary>The service's way: the JSON object travels inside a JSON string.</summary>
    private static string Twice(string inner) => JsonSerializer.Serialize(inner);

    /// <summary>
    /// Body is what the server sends, already encoded. After is the full set of switches, so a
    /// switch that changes unexpectedly fails the case, and Lines are the log lines expected while
    /// entries are read, in order.
    /// </summary>
    private sealed record AnswerCase(string Body, SwitchState Before, SwitchState After, string[] Lines);

    /// <summary>
    /// A status of "1", as a string, sets adShow before data is looked at. Entries are then read in
    /// a fixed order, not that of the JSON: 1002 comes first, and 1014 before 1006. The first
    /// unreadable entry ends the reading, but what was set before it stays. In "entry without its
    /// rate", 1002 turns the banner on, 1014 logs its status and fails for want of a rate, and 1006
    /// with its rate of 10 is never applied. Within 1014 the rate is stored before the status is
    /// parsed, so a status of x still leaves the rate at 5.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Answers = new()
    {
        ["exit switched on"] = new(Twice("""{"status":"1","data":{"1011":{"status":"1"}}}"""),
            D, D with { adShow = true, forceToExit = true }, []),
        ["status 0"] = new(Twice("""{"status":"0","data":{"1011":{"status":"1"}}}"""), D, D, []),
        ["valid but without data"] = new(Twice("""{"status":"1"}"""), D, D with { adShow = true }, []),
        ["table screen off with a rate"] = new(Twice("""{"status":"1","data":{"1006":{"status":"0","rate":"30"}}}"""),
            D with { table_screen = true }, D with { adShow = true, table_screen = false, table_screen_rate = 30 },
            ["table_screen_rate ============30"]),
        ["every entry"] = new(
            Twice("""{"status":"1","data":{"1006":{"status":"1","rate":"20"},"1014":{"status":"1","rate":"70"},"1011":{"status":"0"},"1002":{"status":"1"}}}"""),
            D with { forceToExit = true },
            D with { adShow = true, permanent_banner = true, autoVedio = true, table_screen_rate1 = 70, table_screen = true, table_screen_rate = 20 },
            ["statusStr1 ========1", "table_screen_rate1 ============70", "statusStr ============1", "table_screen_rate ============20"]),
        ["absent entries keep their switches"] = new(Twice("""{"status":"1","data":{"77":{"x":"y"}}}"""),
            D with { permanent_banner = true, forceToExit = true }, D with { adShow = true, permanent_banner = true, forceToExit = true }, []),
        ["entry without its rate"] = new(
            Twice("""{"status":"1","data":{"1002":{"status":"1"},"1014":{"status":"1"},"1006":{"status":"1","rate":"10"}}}"""),
            D, D with { adShow = true, permanent_banner = true }, ["statusStr1 ========1"]),
        ["entry status not digits"] = new(Twice("""{"status":"1","data":{"1002":{"status":"on"},"1011":{"status":"0"}}}"""),
            D with { forceToExit = true }, D with { adShow = true, forceToExit = true }, []),
        ["video status not digits after its rate"] = new(Twice("""{"status":"1","data":{"1014":{"status":"x","rate":"5"}}}"""),
            D with { autoVedio = true }, D with { adShow = true, autoVedio = true, table_screen_rate1 = 5 },
            ["statusStr1 ========x", "table_screen_rate1 ============5"]),
        ["entry not an object"] = new(Twice("""{"status":"1","data":{"1002":"1","1011":{"status":"1"}}}"""), D, D with { adShow = true }, []),
        ["data not an object"] = new(Twice("""{"status":"1","data":"1011"}"""), D, D with { adShow = true }, []),
        ["answer status not digits"] = new(Twice("""{"status":"yes","data":{"1011":{"status":"1"}}}"""), D, D, []),
        ["answer status a number"] = new(Twice("""{"status":1,"data":{"1011":{"status":"1"}}}"""), D, D, []),
        ["rate beyond an integer"] = new(Twice("""{"status":"1","data":{"1006":{"status":"0","rate":"99999999999"}}}"""),
            D with { table_screen = true }, D with { adShow = true }, []),
        ["not encoded twice"] = new("""{"status":"1","data":{"1011":{"status":"1"}}}""", D, D, []),
        ["encoded three times"] = new(Twice(Twice("""{"status":"1"}""")), D, D, []),
        ["a string that is no JSON"] = new(Twice("switched on"), D, D, []),
        ["garbage"] = new("<html>502</html>", D, D, []),
        ["empty body"] = new("", D, D, []),
    };

    public static TheoryData<string> AnswerCases => [.. Answers.Keys];

    /// <summary>
    /// Starts from the case's Before switches, so the result shows both what the answer set and
    /// what it left alone.
    /// </summary>
    [Theory, MemberData(nameof(AnswerCases))]
    public async Task An_answer_sets_the_switches_it_can_read_in_order(string name)
    {
        var c = Answers[name];
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, c.Body));
        c.Before.Set();
        using var cap = Log.Capture();

        await RunRequest(server.Url);

        Assert.Equal(c.After, SwitchState.Now());
        // The raw body is logged whether or not it can be read.
        Assert.True(cap.Contains("===================" + c.Body));
        // The prefix statusStr also matches the statusStr1 lines, so both are kept and their order
        // is compared.
        var read = cap.Entries.Select(e => e.Text).Where(t => t.StartsWith("statusStr") || t.StartsWith("table_screen_rate"));
        Assert.Equal(c.Lines, read);
        // What could not be read is said so; a plain "switched off" answer is not an error.
        var valid = name is "exit switched on" or "status 0" or "valid but without data" or "table screen off with a rate"
            or "every entry" or "absent entries keep their switches";
        // The warning is demanded exactly when the name is not in the list above. A new case whose
        // answer reads without trouble must be added to that list, or this check fails.
        Assert.Equal(!valid, cap.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("switching-state answer dropped: ")));
    }

    /// <summary>
    /// A null Url means the test server's address, and a null Respond means that the server is not
    /// meant to be reached. Error is only a prefix: those ending in a colon and a space leave the
    /// rest open, as it comes from the platform. The huge bodies are 1 &lt;&lt; 20 = 1,048,576
    /// bytes, sixteen times the 65,536 allowed, once with a declared length and once without, so
    /// that the limit must also hold while reading.
    /// </summary>
    private static readonly Dictionary<string, (Func<string>? Url, LoopbackHttpServer.Responder? Respond, string Error)> Failures = new()
    {
        ["server error"] = (null, LoopbackHttpServer.Reply(500, Twice("""{"status":"1"}"""), "Internal Server Error"),
            "switching-state request failed: HTTP 500 Internal Server Error"),
        ["not found"] = (null, LoopbackHttpServer.Reply(404, "", "Not Found"), "switching-state request failed: HTTP 404 Not Found"),
        ["hangs before its headers"] = (null, LoopbackHttpServer.HangBeforeHeaders, "switching-state request timed out after 0.5 s"),
        ["hangs after its headers"] = (null, LoopbackHttpServer.HangAfterHeaders, "switching-state request timed out after 0.5 s"),
        ["cuts its body short"] = (null, LoopbackHttpServer.CutShort, "switching-state request failed: "),
        ["huge body, declared"] = (null, LoopbackHttpServer.Huge(1 << 20, declareLength: true),
            "switching-state request failed: answer larger than 65536 bytes"),
        ["huge body, undeclared"] = (null, LoopbackHttpServer.Huge(1 << 20, declareLength: false),
            "switching-state request failed: answer larger than 65536 bytes"),
        ["refused connection"] = (LoopbackHttpServer.RefusingUrl, null, "switching-state request failed: "),
    };

    public static TheoryData<string> FailureCases => [.. Failures.Keys];

    [Theory, MemberData(nameof(FailureCases))]
    public async Task A_failed_request_is_logged_and_changes_no_switch_while_frames_go_on(string name)
    {
        var (url, respond, error) = Failures[name];
        await using var server = new LoopbackHttpServer(respond ?? LoopbackHttpServer.Reply(200, ""));
        // These values differ from the defaults, so a failure that reset the switches would be
        // noticed as well as one that applied an answer.
        var before = D with { forceToExit = true, table_screen_rate = 7 };
        before.Set();
        using var cap = Log.Capture();

        var frames = await RunRequest(url?.Invoke() ?? server.Url, timeoutSeconds: 0.5f);

        Assert.Equal(before, SwitchState.Now());
        Assert.Contains(cap.Entries, e => e.Text.StartsWith(error, StringComparison.Ordinal));
        // No body line: nineteen '=' and then the body (the manager's other lines have more).
        Assert.DoesNotContain(cap.Entries, e => Regex.IsMatch(e.Text, "^={19}(?!=)"));
        // A blocked main thread would run hardly any frames during the wait. Three is far below
        // what 0.5 s normally gives, which leaves room for a slow machine.
        if (name.StartsWith("hangs")) Assert.True(frames >= 3, $"only {frames} frames ran during a 0.5 s wait");
    }

    /// <summary>
    /// The redirect limit, traced for /hop/4: /start leads to /hop/4, then /hop/3, then /hop/2,
    /// which makes three redirects. The next one, to /hop/1, is the fourth and fails the request.
    /// The other rows are refused at their first redirect because of the scheme.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/s", "redirect to ftp://127.0.0.1/s refused: not an http(s) address")]
    [InlineData("smb://127.0.0.1/share", "redirect to smb://127.0.0.1/share refused")]
    [InlineData("ldap://127.0.0.1/o=x", "redirect to ldap://127.0.0.1/o=x refused")]
    [InlineData("ws://127.0.0.1/s", "redirect to ws://127.0.0.1/s refused")]
    [InlineData("file:///etc/passwd", "redirect to file:///etc/passwd refused")]
    [InlineData("/hop/4", "more than 3 redirects")]
    public async Task A_redirect_away_from_the_web_or_too_many_of_them_fail_the_request(string location, string error)
    {
        // /hop/N sends the client on to /hop/N-1; /hop/0 answers.
        await using var server = new LoopbackHttpServer((request, stream, stop) =>
            request.Path == "/start" ? LoopbackHttpServer.Redirect(302, location)(request, stream, stop)
            : request.Path == "/hop/0" ? LoopbackHttpServer.Reply(200, Twice("""{"status":"1"}"""))(request, stream, stop)
            : LoopbackHttpServer.Redirect(302, "/hop/" + (int.Parse(request.Path[5..]) - 1))(request, stream, stop));
        var before = D with { forceToExit = true };
        before.Set();
        using var cap = Log.Capture();

        await RunRequest(server.Url + "/start");

        Assert.Equal(before, SwitchState.Now());
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("switching-state request failed: " + error, StringComparison.Ordinal));
        // /hop/0 is the one page with a valid answer, so reaching it would mean that the limit did
        // not hold.
        Assert.DoesNotContain(server.Requests, r => r.Path == "/hop/0");
    }

    /// <summary>
    /// With 307 and 308 the form is posted again at each stop, while 302 and 303 turn the POST into
    /// a GET without a body. Three hops, from /hop/3 to /hop/0, are still within the limit.
    /// </summary>
    [Theory]
    [InlineData(307, 3, "POST")]
    [InlineData(308, 1, "POST")]
    [InlineData(302, 2, "GET")]
    [InlineData(303, 1, "GET")]
    public async Task Up_to_three_web_redirects_are_followed(int status, int hops, string method)
    {
        // Path[5..] cuts off "/hop/", leaving the number to count down: /hop/2 redirects to
        // /hop/1, and that to /hop/0, which answers.
        await using var server = new LoopbackHttpServer((request, stream, stop) =>
            request.Path == "/hop/0" ? LoopbackHttpServer.Reply(200, Twice("""{"status":"1"}"""))(request, stream, stop)
            : LoopbackHttpServer.Redirect(status, "/hop/" + (int.Parse(request.Path[5..]) - 1))(request, stream, stop));

        await RunRequest(server.Url + "/hop/" + hops);

        Assert.True(Const.adShow);
        var last = server.Requests.Single(r => r.Path == "/hop/0");
        Assert.Equal(method, last.Method);
        Assert.Equal(method == "POST" ? "gameid=2196&platid=106&versionnumber=1100" : "", last.Body);
    }

    /// <summary>
    /// RefuseRedirect returns null for a permitted step and otherwise the reason. Changing host or
    /// moving up to https is allowed; going from https to http is not. The last row also requires
    /// the control character to appear in the reason as the visible text \x1b, so that it cannot
    /// reach the log raw.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/s", "http://a.example/s", "redirect to http://a.example/s refused: it leaves https for plain http")]
    [InlineData("https://a.example/s", "https://b.example/s", null)]
    [InlineData("http://a.example/s", "https://a.example/s", null)]
    [InlineData("http://a.example/s", "gopher://a.example/\u001b", "redirect to gopher://a.example/\\x1b refused: not an http(s) address")]
    public void Redirects_never_step_down_from_https(string from, string to, string? refused)
    {
        Assert.Equal(refused, SwitchingStateClient.RefuseRedirect(new Uri(from), new Uri(to)));
    }

    /// <summary>
    /// An address with no path, or only a slash, gets the default path; one with its own path and
    /// query is used unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "/s/SwitchingState.aspx")]
    [InlineData("/", "/s/SwitchingState.aspx")]
    [InlineData("/api/switches?app=1", "/api/switches?app=1")]
    public async Task The_form_is_posted_to_the_endpoint(string suffix, string path)
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, Twice("""{"status":"0"}""")));
        await RunRequest(server.Url + suffix);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(path, request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.Equal("gameid=2196&platid=106&versionnumber=1100", request.Body);
    }

    /// <summary>
    /// The address may come from Const.SERVER_URL or from the store's server_url key. With
    /// requestServerAtLaunch off, an address alone must not start anything.
    /// </summary>
    [Theory]
    [InlineData("host", true)]
    [InlineData("store", true)]
    [InlineData("host, not at launch", false)]
    public async Task The_request_starts_once_at_launch_when_an_endpoint_is_set(string source, bool expected)
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, Twice("""{"status":"1"}""")));
        var store = new MemorySettingsStore();
        if (source == "store") store.SetString("server_url", server.Url);
        else Const.SERVER_URL = server.Url;

        var (scene, ads, _) = Create(store: store, configure: a => a.requestServerAtLaunch = source != "host, not at launch");
        // Checked before any step here, so the request has to be under way as soon as Create
        // returns.
        Assert.Equal(expected, ads.IsInFlight);
        Assert.Equal(expected, AdsManagerInfo.HasPendingWork);
        await StepWhileInFlight(scene, ads);
        // Five more frames give a repeated request the chance to show up in the count below.
        scene.Step(5);

        Assert.Equal(expected ? 1 : 0, server.Requests.Length);
        Assert.Equal(expected, Const.adShow);
        Assert.False(AdsManagerInfo.HasPendingWork);
    }

    /// <summary>
    /// An empty address means that no server is configured and is passed over silently; any other
    /// text that is not an http or https address is ignored with a warning. RequestServer then
    /// returns null and nothing is in flight.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("ftp://127.0.0.1/s", true)]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("127.0.0.1/s/SwitchingState.aspx", true)]
    [InlineData("not a url", true)]
    public void Only_web_addresses_are_asked(string url, bool warns)
    {
        Const.SERVER_URL = url;
        using var cap = Log.Capture();
        var (_, ads, _) = Create();

        Assert.Null(ads.RequestServer());
        Assert.False(ads.IsInFlight);
        Assert.Equal(warns, cap.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("SERVER_URL ignored")));
    }

    [Fact]
    public async Task One_request_at_a_time()
    {
        // A server that never answers keeps the first request open, so the second call surely
        // comes while it is running. The timeout of 0.3 s then ends it.
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.HangBeforeHeaders);
        var (scene, ads, _) = Create(configure: a => { a.requestServerAtLaunch = false; a.requestTimeout = 0.3f; });
        Const.SERVER_URL = server.Url;

        var first = ads.RequestServer();
        // The second call hands back the request already running instead of starting another.
        Assert.Same(first, ads.RequestServer());
        await StepWhileInFlight(scene, ads);
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// The server never answers, so only the removal can end the request this soon: one frame is
    /// far shorter than the timeout. The static Instance and the pending flag must be cleared too,
    /// or they would outlive the scene.
    /// </summary>
    [Fact]
    public async Task Removing_the_manager_ends_the_request()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.HangBeforeHeaders);
        Const.SERVER_URL = server.Url;
        var (scene, ads, _) = Create();
        Assert.True(AdsManagerInfo.HasPendingWork);

        scene.Destroy(ads.GameObject);
        scene.Step(1);
        Assert.False(ads.IsInFlight);
        Assert.False(AdsManagerInfo.HasPendingWork);
        Assert.Null(AdsManagerInfo.Instance);
    }

    /// <summary>
    /// A value above 0 and up to 5 is used as given. Zero, negative, NaN, infinite and larger
    /// values all become 5 s, so a bad setting can neither switch the timeout off nor make it fail
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5)]
    [InlineData(5f, 5)]
    [InlineData(60f, 5)]
    [InlineData(0f, 5)]
    [InlineData(-1f, 5)]
    [InlineData(float.NaN, 5)]
    [InlineData(float.PositiveInfinity, 5)]
    public void The_timeout_never_exceeds_five_seconds(float configured, double used)
    {
        var (_, ads, _) = Create(configure: a => a.requestTimeout = configured);
        Assert.Equal(TimeSpan.FromSeconds(used), ads.RequestTimeout);
    }

    /// <summary>Starts the request by hand and runs frames until it is over; returns how many frames ran meanwhile.</summary>
    private static async Task<int> RunRequest(string url, float timeoutSeconds = 5f)
    {
        // The launch request is switched off so that the one started by hand is the only one, and
        // the server's request list stays predictable.
        var (scene, ads, _) = Create(configure: a => { a.requestServerAtLaunch = false; a.requestTimeout = timeoutSeconds; });
        Const.SERVER_URL = url;
        Assert.NotNull(ads.RequestServer());
        return await StepWhileInFlight(scene, ads);
    }

    /// <summary>
    /// Returns 0 at once when nothing is in flight, which the case without a launch request relies
    /// on.
    /// </summary>
    private static async Task<int> StepWhileInFlight(Scene scene, AdsManagerInfo ads)
    {
        var frames = 0;
        var watch = Stopwatch.StartNew();
        while (ads.IsInFlight)
        {
            // Set well above the 5 s cap on the request, so it only trips when a request fails to
            // end, and turns an endless loop into a failed test.
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the request never ended");
            scene.Step(1);
            frames++;
            // Frames take almost no real time, so this short pause lets the network work and the
            // timeout move on between them.
            await Task.Delay(2);
        }
        return frames;
    }
}
