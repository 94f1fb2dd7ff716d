/*
 * Checks the shipped word files against the content that needs them. Keys are gathered from two
 * sides: TemplateWords parses the templates and walks their JSON for WordLabel components, and
 * CodeWords searches the C# sources for getWord calls with a literal. The tests compare those keys
 * with both columns, and also check that labels have a Text, that Chinese stays out of the
 * templates and that the font covers the words. Several tests collect their problems in a list
 * before asserting, so one failing run shows them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Upright.Tests.Game.Localisation;

/// <summary>The shipped word files against every key that content and code use.</summary>
public sealed partial class WordTableContentTests
{
    private static readonly string Resources = LayeredResources.GameResources;
    /// <summary>
    /// Searching the sources needs the repository on disk, not only the built test output.
    /// </summary>
    private static readonly string Sources = Path.Combine(TextTests.RepoRoot(), "src");

    /// <summary>
    /// Returns a list and not a dictionary, so that the two columns can be compared key by key in
    /// sequence.
    /// </summary>
    private static List<KeyValuePair<string, string>> Column(string path) =>
        LangMgr.ReadWords(path, File.ReadAllText(Path.Combine(Resources, path)));

    /// <summary>Every WordLabel of every template under the resources: file, object path, key, and whether its object has a label.</summary>
    private static IEnumerable<(string File, string Path, string Key, bool HasText)> TemplateWords()
    {
        // The parser refuses comments and trailing commas by default, so both have to be allowed
        // for templates that use them.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Resources, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, so that the prefix tests here and in the callers
            // match on Windows too.
            var rel = Path.GetRelativePath(Resources, file).Replace('\\', '/');
            // The word files are the table itself; the random levels are one object a line, not a template.
            if (rel.StartsWith("words/", StringComparison.Ordinal) || rel == "RandomLevels.json") continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            // The tuples hold plain strings, which outlive the document; a JsonElement kept past
            // its disposal would not be readable.
            foreach (var w in Walk(doc.RootElement, "")) yield return (rel, w.Path, w.Key, w.HasText);
        }
    }

    /// <summary>
    /// Searches depth first and carries the path of object names down. A label on B inside A comes
    /// out as "/A/B"; an array or an object without a name adds nothing to the path.
    /// </summary>
    private static IEnumerable<(string Path, string Key, bool HasText)> Walk(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            foreach (var w in Walk(item, path)) yield return w;
            yield break;
        }
        if (e.ValueKind != JsonValueKind.Object) yield break;
        var here = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? $"{path}/{n.GetString()}" : path;
        if (e.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array)
        {
            // Entries without a type are dropped first, because GetProperty throws on a missing
            // property.
            var types = cs.EnumerateArray().Where(c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out _))
                .Select(c => (Type: c.GetProperty("type").GetString(), C: c)).ToList();
            // A missing or null key becomes an empty string, which the keyless check reports.
            // HasText sees only the components written on this same object in this file, not a
            // Text that comes from a parent template.
            foreach (var (type, c) in types.Where(t => t.Type == nameof(WordLabel)))
                yield return (here, c.TryGetProperty("key", out var k) ? k.GetString() ?? "" : "", types.Any(t => t.Type == nameof(Text)));
        }
        // Goes into every property but the components, so nested objects are found whatever
        // property holds them.
        foreach (var p in e.EnumerateObject())
            if (p.Name != "components")
                foreach (var w in Walk(p.Value, here)) yield return w;
    }

    /// <summary>Keys that code asks for by a literal: getWord("...").</summary>
    private static IEnumerable<(string File, string Key)> CodeWords()
    {
        // Finds only keys written as a literal; a key passed in a variable is not seen. Unescape
        // turns the escapes of the source text into characters, so a key written with \n is looked
        // up with a real line feed.
        foreach (var file in Directory.EnumerateFiles(Sources, "*.cs", SearchOption.AllDirectories))
        foreach (Match m in GetWordCall().Matches(File.ReadAllText(file)))
            yield return (Path.GetRelativePath(Sources, file), Regex.Unescape(m.Groups[1].Value));
    }

    /// <summary>
    /// Group 1 is the text between the quotes. A backslash takes the next character with it, so an
    /// escaped quote does not end the key.
    /// </summary>
    [GeneratedRegex("""getWord\("((?:[^"\\]|\\.)*)"\)""")]
    private static partial Regex GetWordCall();

    [Fact]
    public void Both_files_read_and_hold_the_same_keys_with_a_word_each()
    {
        var cn = Column(LangMgr.ChinesePath);
        var eng = Column(LangMgr.EnglishPath);

        // Compares in sequence, so a key that stands at a different place in the other file fails
        // as well as a missing one.
        Assert.Equal(cn.Select(w => w.Key), eng.Select(w => w.Key));
        Assert.All(cn.Concat(eng), w => Assert.False(string.IsNullOrWhiteSpace(w.Value), $"\"{w.Key}\" has no word"));
        // Keys are English capitals; the shop's key spells its line break in letters.
        Assert.All(cn, w => Assert.True(w.Key == "RANDOM/r/nUNLOCK" || w.Key == w.Key.ToUpperInvariant(), $"\"{w.Key}\" is not in capitals"));
    }

    [Fact]
    public void Every_key_that_content_or_code_uses_is_in_both_files()
    {
        var cn = Column(LangMgr.ChinesePath).Select(w => w.Key).ToHashSet();
        var eng = Column(LangMgr.EnglishPath).Select(w => w.Key).ToHashSet();
        var used = TemplateWords().Select(w => (Where: $"{w.File}: {w.Path}", w.Key))
            .Concat(CodeWords().Select(w => (Where: w.File, w.Key))).ToList();

        // Known finds that guard the searches: if they returned nothing, the list of missing keys
        // would be empty and the test would pass without checking anything.
        Assert.Contains(used, u => u.Where.StartsWith("rewards/box_reward.json", StringComparison.Ordinal));
        Assert.Contains(used, u => u.Key == "AD SECONDS");
        // A key that is in neither file is reported against the Chinese one only, so the English
        // gap shows up once the first is filled.
        var missing = used.Where(u => !cn.Contains(u.Key) || !eng.Contains(u.Key))
            .Select(u => $"{u.Where}: \"{u.Key}\" is missing from {(cn.Contains(u.Key) ? LangMgr.EnglishPath : LangMgr.ChinesePath)}").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_word_label_of_the_content_has_a_key_and_a_label_to_write()
    {
        var keyless = TemplateWords().Where(w => w.Key.Length == 0).Select(w => $"{w.File}: {w.Path}: no key");
        // Loaded, so that a variant's label counts the Text its parent gives it.
        var loader = GameLauncher.CreateLoader(new FolderResources(Resources));
        // Distinct, because a file with several labels appears once per label and needs loading
        // only once.
        var bare = TemplateWords().Select(w => w.File).Distinct()
            .SelectMany(f => Nodes(loader.LoadTemplate(f).Root, "").Where(n => Has<WordLabel>(n.Node) && !Has<Text>(n.Node)).Select(n => $"{f}: {n.Path}: no Text beside it"));
        var wrong = keyless.Concat(bare).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A node that stands for a nested template has its components on that template's root, so they
    /// are looked up there.
    /// </summary>
    private static bool Has<T>(TemplateNode n) => (n.Nested?.Root ?? n).Components.Any(c => c.Type == typeof(T));

    /// <summary>
    /// Yields a node, then the children its nested template brings, then its own. The nested root
    /// is not yielded separately, since the node already stands for it.
    /// </summary>
    private static IEnumerable<(TemplateNode Node, string Path)> Nodes(TemplateNode n, string path)
    {
        var here = $"{path}/{n.Name}";
        yield return (n, here);
        foreach (var c in (n.Nested?.Root.Children ?? []).Concat(n.Children))
        foreach (var x in Nodes(c, here)) yield return x;
    }

    [Fact]
    public void Chinese_lives_only_in_the_word_table()
    {
        // A Chinese text in a template is one that English players would see untranslated.
        var cjk = new Regex(@"[\u4e00-\u9fff]");
        // Scans raw lines, so a hit can name its line and a Chinese comment counts too. The word
        // files and the demo screens are exempt. The index starts at 0, hence the + 1.
        var found = Directory.EnumerateFiles(Resources, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Resources, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("words/", StringComparison.Ordinal) && !f.StartsWith("screens/demo/", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(Path.Combine(Resources, f)).Select((line, i) => (f, i, line)))
            .Where(x => cjk.IsMatch(x.line)).Select(x => $"{x.f}:{x.i + 1}: {x.line.Trim()}").ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void Every_word_is_in_the_font()
    {
        var charset = File.ReadAllText(Path.Combine(Resources, "fonts", Font.CharsetFileName));
        // Control characters such as the line break in the shop's word need no glyph and are
        // skipped. Distinct lists each missing character once.
        var missing = Column(LangMgr.ChinesePath).Concat(Column(LangMgr.EnglishPath))
            .SelectMany(w => w.Value).Where(c => !char.IsControl(c) && !charset.Contains(c)).Distinct().ToArray();
        Assert.True(missing.Length == 0, $"not in the font (rebuild it with tools/font/build-font.sh): {new string(missing)}");
    }
}
