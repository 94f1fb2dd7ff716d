/*
 * Defines the program's command-line options, parses their values and builds the HostOptions that
 * a run starts from. A caller parses the arguments with Root, then hands the result to ToOptions
 * on the same instance, because values are looked up by the option objects held in its fields. The
 * custom parsers judge one value each and report a bad one as a parse error. ToOptions turns the
 * foremost such error into a UsageException, then checks rules that span several options or need
 * the room list or the script file. A null value means the option was not given, which is how
 * defaults are told from choices.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Upright.Hosting;

/// <summary>The program's options, and how they become <see cref="HostOptions"/>.</summary>
public sealed class ProgramCommandLine
{
    /// <summary>Headless runs without --seed repeat: tests and checkers want the same run every time.</summary>
    public const int HeadlessDefaultSeed = 1;

    /// <summary>
    /// Inclusive limit for each side separately; ParseSize tests width and height against it and
    /// quotes it in its message.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The longest run --seconds may ask for: a day.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>The most frames --frames may ask for: a day at 60 frames a second.</summary>
    public const int MaxFrames = (int)MaxSeconds * HeadlessHost.FramesPerSecond;

    /// <summary>
    /// Each field is both the option's definition and the key ToOptions reads it by. The nullable
    /// types keep "not given" apart from a real value such as 0, so defaults can be filled in
    /// later.
    /// </summary>
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window or sound, at a fixed 60 frames a second" };
    private readonly Option<int?> frames = new("--frames") { Description = "Stop after this many frames", HelpName = "N", CustomParser = r => ParseCount(r, "--frames") };
    private readonly Option<double?> seconds = new("--seconds") { Description = "Stop after this many seconds (of real time; 60 frames a second when headless)", HelpName = "S", CustomParser = ParseSeconds };
    private readonly Option<string?> script = new("--script") { Description = "Play the input script in this file", HelpName = "FILE" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep the settings file in this folder instead of ~/.local/share/upright", HelpName = "DIR" };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N", CustomParser = ParseSeed };
    private readonly Option<bool> windowed = new("--windowed") { Description = "Open in a window, whatever the last run chose" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Fill the screen, whatever the last run chose" };
    private readonly Option<string?> size = new("--size") { Description = "Window size in pixels, e.g. 540x960", HelpName = "WxH" };
    private readonly Option<string?> room = new("--room") { Description = "Start in this room", HelpName = "NAME" };
    private readonly Option<string?> lang = new("--lang") { Description = "Language of the texts: cn (the default) or en", HelpName = "cn|en" };
    private readonly Option<bool> noNativeLayer = new("--no-native-layer") { Description = "Run without the ads layer: rewarded videos succeed at once, other ads are skipped" };
    private readonly Option<string?> serverUrl = new("--server-url") { Description = "Ask this http(s) address for the advertising switches (remembered)", HelpName = "URL", CustomParser = r => ParseWebAddress(r, "--server-url") };
    private readonly Option<string?> privacyUrl = new("--privacy-url") { Description = "Open this http(s) address as well when the privacy notice is shown (remembered)", HelpName = "URL", CustomParser = r => ParseWebAddress(r, "--privacy-url") };
    private readonly Option<string?> termsUrl = new("--terms-url") { Description = "Open this http(s) address as well when the terms of use are shown (remembered)", HelpName = "URL", CustomParser = r => ParseWebAddress(r, "--terms-url") };
    private readonly Option<string?> instagramUrl = new("--instagram-url") { Description = "The game's social page, an http(s) address (remembered)", HelpName = "URL", CustomParser = r => ParseWebAddress(r, "--instagram-url") };
    private readonly Option<float?> videoSeconds = new("--video-seconds") { Description = "Length of an ad video in seconds (default 5)", HelpName = "S", CustomParser = ParseVideoSeconds };
    private readonly Option<float?> adInterval = new("--ad-interval") { Description = "Least seconds of play between two interstitial ads (default 90; none in a session's first two minutes, and a run between two); 0 shows every one", HelpName = "S", CustomParser = ParseAdInterval };
    private readonly Option<bool> debug = new("--debug") { Description = "Add the tuning aids: F1 opens the debug options (they unlock bottles, add gems, change the level), F2 the kick sliders; --room tuning implies it" };
    private readonly Option<bool> videosFail = new("--videos-fail") { Description = "Make every ad video break off without a reward" };

    /// <summary>
    /// An option must also be in the array below to be recognised: a new field left out of it is
    /// never added to the root command.
    /// </summary>
    public ProgramCommandLine()
    {
        // Any other language becomes a parse error, so ToOptions sees only null, cn or en and
        // needs no check of its own.
        lang.AcceptOnlyFromAmong("cn", "en");
        Root = new RootCommand("Upright: kick the bottle, flip it once, land it standing.");
        foreach (var o in new Option[] { headless, frames, seconds, script, dataDir, seed, windowed, fullscreen, size, room, lang, noNativeLayer, serverUrl, privacyUrl, termsUrl, instagramUrl, videoSeconds, videosFail, adInterval, debug })
            Root.Options.Add(o);
    }

    /// <summary>
    /// Parse with this command and pass the result to ToOptions of the same object; another
    /// instance has different option objects as keys.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>
    /// Checks what the parser cannot and builds the options; the script is read and checked here, so a bad line
    /// stops the program before the game starts.
    /// </summary>
    /// <exception cref="UsageException">With the one-line message for standard error.</exception>
    public HostOptions ToOptions(ParseResult result)
    {
        // This comes before any value is read, because a custom parser that fails returns null,
        // which would otherwise look like an option not given. The sort is stable, so among errors
        // of equal rank the one the parser listed first is shown.
        if (result.Errors.Count > 0)
        {
            // An option's own complaint says more than the stray token it leaves behind.
            var first = result.Errors.OrderBy(e => e.SymbolResult is CommandResult ? 1 : 0).First();
            // Parser messages may span lines, while a UsageException promises a single one.
            throw new UsageException(OneLine(first.Message));
        }

        var isHeadless = result.GetValue(headless);
        var frameCount = result.GetValue(frames);
        var secondCount = result.GetValue(seconds);
        var scriptPath = result.GetValue(script);

        // Both set an end to the run, and nothing here ranks one above the other.
        if (frameCount != null && secondCount != null)
            throw new UsageException("give --frames or --seconds, not both");
        // Ruling out the pair here means the order of the tests that set Fullscreen below cannot
        // matter.
        if (result.GetValue(windowed) && result.GetValue(fullscreen))
            throw new UsageException("give --windowed or --fullscreen, not both");
        // An absent room is null and skips the lookup; a blank one throws inside NonEmpty before
        // IsRoom is asked.
        if (NonEmpty(result.GetValue(room), "--room") is { } roomName && !GameLauncher.IsRoom(roomName))
            throw new UsageException($"--room {roomName}: no such room; known: {string.Join(", ", GameLauncher.RoomNames)}");
        // A script alone is accepted as an end. A run with a window needs none of the three.
        if (isHeadless && frameCount == null && secondCount == null && scriptPath == null)
            throw new UsageException("a headless run needs --frames N, --seconds S or --script FILE to know when to end");

        // Defaults apply only to null, so an explicit --ad-interval 0 stays 0. Without --seed a
        // headless run gets 1 and a windowed one the tick count, which varies between launches.
        // Fullscreen has three states: true, false, and null when neither switch was given.
        var options = new HostOptions
        {
            Headless = isHeadless,
            Frames = frameCount,
            Seconds = secondCount,
            Seed = result.GetValue(seed) ?? (isHeadless ? HeadlessDefaultSeed : Environment.TickCount),
            Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
            Room = NonEmpty(result.GetValue(room), "--room"),
            Lang = result.GetValue(lang),
            NativeLayer = !result.GetValue(noNativeLayer),
            ServerUrl = result.GetValue(serverUrl),
            PrivacyUrl = result.GetValue(privacyUrl),
            TermsUrl = result.GetValue(termsUrl),
            InstagramUrl = result.GetValue(instagramUrl),
            VideoSeconds = result.GetValue(videoSeconds) ?? NativeLayerSettings.DefaultVideoSeconds,
            VideosFail = result.GetValue(videosFail),
            AdIntervalSeconds = result.GetValue(adInterval) ?? NativeLayerSettings.DefaultAdIntervalSeconds,
            Debug = result.GetValue(debug),
        };

        // Set only when given, so that HostOptions keeps its own default folder otherwise. A blank
        // value throws, and dir is not null here, so the result cannot be null.
        if (result.GetValue(dataDir) is { } dir)
            options = options with { DataDir = NonEmpty(dir, "--data-dir")! };
        if (result.GetValue(size) is { } wxh)
        {
            // SizeGiven records that the size was asked for, which the numbers alone cannot show
            // when they equal the defaults.
            var (w, h) = ParseSize(wxh);
            options = options with { Width = w, Height = h, SizeGiven = true };
        }
        // Loading comes last, so the file is read only once the other options have passed.
        if (scriptPath != null)
        {
            // Only InputScriptException is reworded as a usage error; any other exception from
            // loading passes through.
            try { options = options with { Script = InputScript.Load(NonEmpty(scriptPath, "--script")!) }; }
            catch (InputScriptException e) { throw new UsageException($"bad script: {OneLine(e.Message)}"); }
        }
        return options;
    }

    /// <summary>
    /// Accepts exactly two runs of digits around one x or X, each from 1 to 16384. "540x960" gives
    /// (540, 960); "540x", "1x2x3", "-5x10", "540 x 960" and "0x960" all throw, since
    /// NumberStyles.None allows neither signs nor spaces.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= MaxWindowSide && h is > 0 and <= MaxWindowSide)
            return (w, h);
        throw new UsageException($"--size wants WIDTHxHEIGHT in pixels (1 to {MaxWindowSide}), e.g. 540x960, not '{text}'");
    }

    /// <summary>
    /// Lets null through as "not given", throws on an empty or all-blank value, and returns
    /// anything else unchanged, without trimming.
    /// </summary>
    private static string? NonEmpty(string? value, string option) =>
        value != null && string.IsNullOrWhiteSpace(value)
            ? throw new UsageException($"{option} wants a value, not an empty one")
            : value;

    /// <summary>
    /// Returns the count, or null after adding an error; ToOptions stops on that error before it
    /// could take the null for an absent option.
    /// </summary>
    private static int? ParseCount(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= MaxFrames) return n;
        // Chooses the message for a rejected count. "99999999999" overflows int and fails to
        // parse, yet it is all digits and not zero, so it is called too large; "000" trims to
        // nothing and "-5" has a sign, so both get the other message.
        if (text.Length > 0 && text.All(char.IsAsciiDigit) && text.TrimStart('0').Length > 0)
            r.AddError($"{option} {text} is beyond the limit of {MaxFrames.ToString(CultureInfo.InvariantCulture)} frames (24 hours at 60 a second)");
        else
            r.AddError($"{option} wants a whole number above 0, not '{text}'");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // NumberStyles.Float takes signs, decimals and exponents, so "1e3" is 1000 seconds. NaN
        // parses too but is not counted as a number; infinity is, and so gets the message about
        // the limit.
        var number = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && !double.IsNaN(s);
        if (number && s > 0 && s <= MaxSeconds) return s;
        if (number && s > MaxSeconds)
            r.AddError($"--seconds {text} is beyond the limit of {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds (24 hours)");
        else
            r.AddError($"--seconds wants a number of seconds above 0, not '{text}'");
        return null;
    }

    /// <summary>
    /// The name does more than fill in the message: it also decides which rule applies, so it must
    /// match the option's spelling exactly. The address is returned as typed, not in Uri's
    /// normalised form.
    /// </summary>
    private static string? ParseWebAddress(ArgumentResult r, string name)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // The scheme test is needed as well as the absolute one, because addresses such as file:
        // are absolute too. Only --server-url is excused from LinkOpener's rule.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            // The links the player opens are held to the opener's own rule.
            && (name == "--server-url" || LinkOpener.IsWebLink(text, out _)))
            return text;
        r.AddError($"{name} wants an http or https address, not '{text}'");
        return null;
    }

    private static float? ParseVideoSeconds(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // Zero is refused and the maximum itself is allowed; IsFinite turns away NaN and infinity.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 && s <= NativeLayerSettings.MaxVideoSeconds)
            return s;
        r.AddError($"--video-seconds wants a number of seconds above 0 and at most {NativeLayerSettings.MaxVideoSeconds}, not '{text}'");
        return null;
    }

    private static float? ParseAdInterval(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // Unlike a video's length, 0 is valid here, since it asks for every ad to be shown.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0 && s <= NativeLayerSettings.MaxAdIntervalSeconds)
            return s;
        r.AddError($"--ad-interval wants a number of seconds from 0 to {NativeLayerSettings.MaxAdIntervalSeconds}, not '{text}'");
        return null;
    }

    private static int? ParseSeed(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // The whole int range is allowed, negatives included; 2147483648 is one too many and gets
        // the error.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"--seed wants a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
        return null;
    }

    /// <summary>
    /// Splits at either line-end character, trims the pieces and drops empty ones, so "a\r\n  b"
    /// becomes "a b".
    /// </summary>
    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
