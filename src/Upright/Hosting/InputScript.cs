using System.Globalization;
using System.Numerics;

namespace Upright.Hosting;

public enum ScriptAction { Tap, Press, Release, Key, KeyDown, KeyUp, Click, Screenshot, Quit, Pad, PadDown, PadUp }

/// <summary>One line of a script: at <see cref="Time"/> seconds of game time, do <see cref="Action"/>.</summary>
public sealed record ScriptEvent(int Line, double Time, ScriptAction Action)
{
    /// <summary>Window pixels for tap, press and release; null for a tap at the window's centre.</summary>
    public Vector2? Point { get; init; }

    public Key Key { get; init; }

    /// <summary>The controller button of pad, paddown and padup.</summary>
    public PadButton Pad { get; init; }

    /// <summary>The object path of a click, the file of a screenshot.</summary>
    public string? Text { get; init; }

    public override string ToString() => $"line {Line}: {Time.ToString(CultureInfo.InvariantCulture)} {Action}";
}

/// <summary>A script line that cannot be understood; the message starts with the file and line number.</summary>
public sealed class InputScriptException(string source, int line, string problem)
    : Exception(line > 0 ? $"{source}:{line}: {problem}" : $"{source}: {problem}")
{
    public string ScriptName { get; } = source;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// Scripted input: one event a line, <c>TIME ACTION ARGS</c>, TIME in seconds of game time since the start.
/// <c>#</c> starts a comment. Lines need not be in time order; events at the same time keep their order.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, ScriptAction> actions = new(StringComparer.Ordinal)
    {
        ["tap"] = ScriptAction.Tap,
        ["press"] = ScriptAction.Press,
        ["release"] = ScriptAction.Release,
        ["key"] = ScriptAction.Key,
        ["keydown"] = ScriptAction.KeyDown,
        ["keyup"] = ScriptAction.KeyUp,
        ["click"] = ScriptAction.Click,
        ["screenshot"] = ScriptAction.Screenshot,
        ["quit"] = ScriptAction.Quit,
        ["pad"] = ScriptAction.Pad,
        ["paddown"] = ScriptAction.PadDown,
        ["padup"] = ScriptAction.PadUp,
    };

    private InputScript(string source, List<ScriptEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>The file name (or the name given to <see cref="Parse"/>), for messages.</summary>
    public string Source { get; }

    /// <summary>Every event, sorted by time; equal times in the order of their lines.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>A larger script is refused unread: a real one is a few hundred lines.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>No event may be later than this: a day of game time.</summary>
    public const double MaxTime = 24 * 60 * 60;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            var bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
            text = System.Text.Encoding.UTF8.GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (FileNotFoundException)
        {
            throw new InputScriptException(path, 0, "cannot read the script: no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InputScriptException(path, 0, $"cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <exception cref="InputScriptException">At the first bad line.</exception>
    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var e = ParseLine(lines[i], i + 1, source);
            if (e != null) events.Add(e);
        }
        // OrderBy is a stable sort: same-time events stay in line order.
        return new InputScript(source, events.OrderBy(e => e.Time).ToList());
    }

    private static ScriptEvent? ParseLine(string raw, int line, string source)
    {
        var hash = raw.IndexOf('#');
        var content = (hash >= 0 ? raw[..hash] : raw).Trim();
        if (content.Length == 0) return null;

        InputScriptException Bad(string problem) => new(source, line, problem);

        var (timeWord, rest) = SplitFirst(content);
        if (!TryNumber(timeWord, out var time))
            throw Bad($"'{timeWord}' is not a time in seconds");
        if (time < 0) throw Bad($"time {timeWord} is negative");
        if (time > MaxTime) throw Bad($"time {timeWord} is beyond the limit of {MaxTime.ToString(CultureInfo.InvariantCulture)} s (24 hours)");

        if (rest.Length == 0) throw Bad("an action is missing after the time");
        var (actionWord, args) = SplitFirst(rest);
        if (!actions.TryGetValue(actionWord, out var action))
            throw Bad($"unknown action '{actionWord}' (known: {string.Join(", ", actions.Keys)})");

        string[] words = args.Length == 0 ? [] : args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var e = new ScriptEvent(line, time, action);
        switch (action)
        {
            case ScriptAction.Tap:
                if (words.Length == 0) return e;
                if (words.Length != 2) throw Bad("tap takes X Y in window pixels, or nothing for the window's centre");
                return e with { Point = Point(words, "tap") };
            case ScriptAction.Press or ScriptAction.Release:
                if (words.Length != 2) throw Bad($"{actionWord} takes X Y in window pixels");
                return e with { Point = Point(words, actionWord) };
            case ScriptAction.Key or ScriptAction.KeyDown or ScriptAction.KeyUp:
                if (words.Length != 1) throw Bad($"{actionWord} takes one key name, e.g. Space or LeftShift");
                return e with { Key = KeyNamed(words[0]) };
            case ScriptAction.Pad or ScriptAction.PadDown or ScriptAction.PadUp:
                if (words.Length != 1) throw Bad($"{actionWord} takes one controller button, e.g. A, B, Start or Down");
                return e with { Pad = PadNamed(words[0]) };
            case ScriptAction.Click:
                // Object names may hold spaces ("Table (2)"): the path is the rest of the line.
                if (args.Length == 0) throw Bad("click takes the path of a canvas element, e.g. Canvas/Screens/MainMenu/PlayButton, or **/ and the end of one");
                if (args == ScriptPlayer.AnyPrefix) throw Bad("click **/ takes the end of a path after it, e.g. **/ShopButton");
                return e with { Text = args };
            case ScriptAction.Screenshot:
                if (args.Length == 0) throw Bad("screenshot takes a file name");
                return e with { Text = args };
            default:
                if (words.Length != 0) throw Bad("quit takes nothing");
                return e;
        }

        Vector2 Point(string[] xy, string what)
        {
            if (!TryNumber(xy[0], out var x)) throw Bad($"{what}: '{xy[0]}' is not a number");
            if (!TryNumber(xy[1], out var y)) throw Bad($"{what}: '{xy[1]}' is not a number");
            return new Vector2((float)x, (float)y);
        }

        PadButton PadNamed(string name)
        {
            if (!char.IsLetter(name[0]) || !Enum.TryParse<PadButton>(name, ignoreCase: true, out var button))
                throw Bad($"unknown controller button '{name}' (known: {string.Join(", ", Enum.GetNames<PadButton>())})");
            return button;
        }

        Key KeyNamed(string name)
        {
            // Enum.TryParse takes digits too; a script names its keys.
            if (!char.IsLetter(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None)
                throw Bad($"unknown key '{name}' (keys are named like Space, Enter, LeftShift, A, Alpha1, F1)");
            return key;
        }
    }

    private static (string Head, string Tail) SplitFirst(string s)
    {
        var i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        return (s[..i], s[i..].Trim());
    }

    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
