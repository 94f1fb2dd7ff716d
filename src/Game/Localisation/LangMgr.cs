using System.Text.Json;

namespace Upright.Game.Localisation;

/// <summary>
/// The word table: a Chinese and an English column, each from an English key in capitals to the text shown,
/// read from "words/cn.json" and "words/en.json" in the resources. Chinese answers unless <see cref="isCn"/>
/// is set to false.
/// </summary>
public sealed class LangMgr
{
    public const string NotFound = "404Nofund";
    public const string ChinesePath = "words/cn.json";
    public const string EnglishPath = "words/en.json";

    private static readonly LangMgr instance = new();
    private readonly object gate = new();

    // Held weakly: a scene that is dropped without being torn down must not stay alive through the table.
    private readonly List<WeakReference<WordLabel>> labels = [];
    private bool chinese = true;

    /// <summary>The Chinese column.</summary>
    public readonly Dictionary<string, string> cn = new(StringComparer.Ordinal);

    /// <summary>The English column.</summary>
    public readonly Dictionary<string, string> eng = new(StringComparer.Ordinal);

    // Internal so that tests can use a table of their own; the game uses Instance().
    internal LangMgr() { }

    public static LangMgr Instance() => instance;

    /// <summary>Which column answers: Chinese while true (the default), English when set to false. A change rewrites every word label.</summary>
    public bool isCn
    {
        get => chinese;
        set
        {
            if (chinese == value) return;
            chinese = value;
            Relabel();
        }
    }

    /// <summary>Fills both columns from the resources beside the program, Chinese first.</summary>
    public void init() => init(FolderResources.BesideProgram());

    /// <summary>
    /// Fills both columns from the two word files, Chinese first, in the files' order. A second call meets keys
    /// already present and leaves them as they are. A file that is missing or malformed is logged and adds
    /// nothing, so its words read "404Nofund" rather than stopping the game.
    /// </summary>
    public void init(IResources resources)
    {
        // The game calls this on its main thread; the lock only keeps tests that run side by side safe.
        lock (gate)
        {
            Fill(cn, resources, ChinesePath);
            Fill(eng, resources, EnglishPath);
        }
        Relabel();
    }

    private static void Fill(Dictionary<string, string> column, IResources resources, string path)
    {
        try
        {
            foreach (var (key, word) in ReadWords(path, resources.LoadText(path))) column.TryAdd(key, word);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// The entries of a word file in their order: one JSON object from key to text. Throws a
    /// <see cref="FormatException"/> that names the file and the place for anything else.
    /// </summary>
    public static List<KeyValuePair<string, string>> ReadWords(string path, string? text)
    {
        if (text == null) throw new FormatException($"{path}: no word file");
        var words = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string Where(in Utf8JsonReader r) => $"{path}: byte {r.TokenStartIndex + 1}";
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new FormatException($"{path}: expected one object from key to text");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString()!;
                if (key.Length == 0) throw new FormatException($"{Where(reader)}: an empty key");
                if (!seen.Add(key)) throw new FormatException($"{Where(reader)}: the key \"{key}\" is written twice");
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                    throw new FormatException($"{Where(reader)}: the word for \"{key}\" is not a string ({reader.TokenType})");
                words.Add(new(key, reader.GetString()!));
            }
            // Anything after the object is the reader's error.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: malformed JSON", e);
        }
        return words;
    }

    /// <summary>The text for the key (exact, case-sensitive) in the column in use, else "404Nofund".</summary>
    public string getWord(string key)
    {
        var column = isCn ? cn : eng;
        lock (gate) return column.TryGetValue(key, out var word) ? word : NotFound;
    }

    internal void Watch(WordLabel label)
    {
        lock (labels) labels.Add(new WeakReference<WordLabel>(label));
    }

    internal void Unwatch(WordLabel label)
    {
        lock (labels) labels.RemoveAll(w => !w.TryGetTarget(out var l) || l == label);
    }

    private void Relabel()
    {
        List<WordLabel> alive = [];
        lock (labels)
        {
            labels.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in labels)
                if (w.TryGetTarget(out var l)) alive.Add(l);
        }
        foreach (var l in alive) l.Refresh(this);
    }
}
