/*
 * Reads the charset into a set of runes, then goes through the text files and collects each
 * non-ASCII rune that is not in it. Wanted leaves out the categories that need no glyph. The
 * single assertion comes after the last file, so one failing run lists all missing characters in
 * code point order, each with the first file found to use it.
 */
using System.Globalization;
using System.Text;

namespace Upright.Tests.Game.Resources;

/// <summary>
/// The shipped font carries every character the content can show: the same files tools/font/build-font.sh reads
/// (text under Resources/ but fonts/, the game's sources, tools/font/extra-chars.txt) against its charset.txt.
/// </summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// Compared with the lower-cased extension, so the entries must be lower case and include the
    /// dot.
    /// </summary>
    private static readonly HashSet<string> BinaryKinds = [".otf", ".ttf", ".wav", ".png"];

    [Fact]
    public void Every_character_of_the_content_is_in_the_font()
    {
        var repo = TextTests.RepoRoot();
        var resources = LayeredResources.GameResources;
        // Runes instead of chars, so a character above U+FFFF counts as one entry and not as two
        // surrogate halves.
        var charset = File.ReadAllText(Path.Combine(resources, "fonts", Font.CharsetFileName)).EnumerateRunes().ToHashSet();
        var sources = Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories)
            .Where(f => !BinaryKinds.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Where(f => !Path.GetRelativePath(resources, f).StartsWith("fonts", StringComparison.Ordinal))
            .Concat(Directory.EnumerateFiles(Path.Combine(repo, "src", "Game"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/")))
            .Append(Path.Combine(repo, "tools", "font", "extra-chars.txt"));

        // Sorted by code point, which gives the failure message a steady order.
        var missing = new SortedDictionary<int, string>();
        foreach (var file in sources)
        {
            var bytes = File.ReadAllBytes(file);
            // A zero byte marks a file as binary, which catches kinds that BinaryKinds does not
            // list.
            if (bytes.Contains((byte)0)) continue;
            // ASCII is not checked here. Invalid bytes decode to U+FFFD, which counts as a wanted
            // character and so shows up as missing unless the charset has it. TryAdd keeps the
            // first file and ignores later ones.
            foreach (var rune in Encoding.UTF8.GetString(bytes).EnumerateRunes())
                if (rune.Value >= 0x80 && Wanted(rune) && !charset.Contains(rune))
                    missing.TryAdd(rune.Value, Path.GetRelativePath(repo, file));
        }
        // A line reads like "U+00E9 é (first in path)", so the character can be found in its
        // source.
        Assert.True(missing.Count == 0, "not in the font, rebuild it with tools/font/build-font.sh:\n" +
            string.Join("\n", missing.Select(m => $"U+{m.Key:X4} {char.ConvertFromUtf32(m.Key)} (first in {m.Value})")));
    }

    // Controls, format characters and line breaks take no glyph.
    private static bool Wanted(Rune r) => Rune.GetUnicodeCategory(r) is not (UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
}
