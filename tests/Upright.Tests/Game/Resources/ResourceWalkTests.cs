/*
 * Turns the files on disk into test cases and picks a reader for each by its extension. JSON goes
 * on to LoadJson, where the order of the checks matters: paths with their own format come first,
 * then assets with a type property, then parts, and what remains is treated as a template and
 * instantiated. An extension without a reader fails the test, so a new kind of file cannot go
 * unchecked. Native Raylib data and the scene are released in finally blocks, also when an
 * assertion fails.
 */
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Font = Upright.Engine.UI.Font;

namespace Upright.Tests.Game.Resources;

/// <summary>
/// Every file under src/Game/Resources loads as what it is, and every template also clones into a scene:
/// a broken file fails here, not on the screen of the one player who reaches it.
/// </summary>
[Collection("GameStatics")]
public sealed class ResourceWalkTests
{
    private static readonly string Root = LayeredResources.GameResources;

    /// <summary>
    /// One case per file, so a failure names the file. Ordinal order and forward slashes keep the
    /// case names alike on every platform and let the paths match the resource constants used in
    /// LoadJson.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Root, file).Replace('\\', '/'));
        return data;
    }

    [Theory, MemberData(nameof(Files))]
    public void Every_resource_loads(string path)
    {
        var resources = new FolderResources(Root);
        var full = Path.Combine(Root, path);
        // The extension is compared as written, so a file ending in capitals, such as .PNG, ends
        // in the default branch and fails.
        switch (Path.GetExtension(path))
        {
            case ".json":
                LoadJson(resources, path);
                break;
            case ".wav":
                // The wave is only decoded into memory, which needs no audio device. Raylib
                // reports a failed load through an invalid wave instead of an exception, hence the
                // explicit check.
                var wave = Raylib.LoadWave(full);
                try { Assert.True(Raylib.IsWaveValid(wave), $"{path}: not a sound the library can read"); }
                finally { Raylib.UnloadWave(wave); }
                break;
            case ".png":
                // An Image lives in ordinary memory, unlike a texture, so no window is needed to
                // load it.
                var image = Raylib.LoadImage(full);
                try { Assert.True(Raylib.IsImageValid(image), $"{path}: not a picture the library can read"); }
                finally { Raylib.UnloadImage(image); }
                break;
            case ".otf":
                Assert.True(Font.Load(resources, path) != null, $"{path}: not a font");
                break;
            case ".pack" or ".atlas":
                // Every picture reads back whole; an atlas's glyph tables fit their pictures.
                var pack = ImagePack.Read(path, File.ReadAllBytes(full));
                // An empty pack would pass the loop below without a single check.
                Assert.True(pack.Count > 0, $"{path}: an empty pack");
                foreach (var key in pack.Keys)
                {
                    // The results are not looked at further: Get and Decode do their part of the
                    // test by not throwing.
                    var picture = pack.Get(key)!;
                    if (path.EndsWith(".atlas", StringComparison.Ordinal)) FontAtlas.Decode(path, picture);
                }
                break;
            case ".txt":
                // Strict UTF-8: a text file the game reads must not hold stray bytes.
                _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(full));
                break;
            default:
                Assert.Fail($"{path}: no loader knows this kind of file; teach this test how the game reads it");
                break;
        }
    }

    /// <summary>
    /// Returns as soon as a kind of file has been dealt with, so each check below can rely on the
    /// earlier ones not having matched.
    /// </summary>
    private static void LoadJson(FolderResources resources, string path)
    {
        var text = resources.LoadText(path)!;
        switch (path)
        {
            case LangMgr.ChinesePath or LangMgr.EnglishPath:
                Assert.NotEmpty(LangMgr.ReadWords(path, text));
                return;
            case SoundGroups.DefaultPath:
                // Parsing alone would not notice a misspelled clip, so each clip of each group
                // must exist as a resource.
                foreach (var (group, clips) in SoundGroups.Parse(text, path))
                foreach (var clip in clips)
                    Assert.True(resources.Exists(clip), $"{path}: group '{group}' plays {clip}, which is not there");
                return;
            case RandomLevelsData.ResourcePath:
                Assert.NotEmpty(RandomLevelsData.Load(resources));
                return;
        }
        // Comments and trailing commas are accepted, as these files may be written by hand.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var loader = GameLauncher.CreateLoader(resources);
        // The kind is tested first because TryGetProperty throws on a root that is not an object,
        // such as an array.
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out _))
        {
            Assert.NotNull(loader.LoadAsset(path));
            return;
        }
        if (path.Contains("/parts/", StringComparison.Ordinal))
        {
            // A part binds to the template it is put into, so it is loaded and cloned there.
            var users = Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
                .Where(f => File.ReadAllText(f).Contains($"\"{path}\"", StringComparison.Ordinal)).ToArray();
            // The search is for the path in quotes anywhere in a JSON file's text. One hit is
            // enough; a part nobody mentions fails.
            Assert.True(users.Length > 0, $"{path}: a part that no template uses");
            return;
        }
        var template = loader.LoadTemplate(path);
        // With RethrowHookExceptions an exception in a component's hook reaches the test instead
        // of staying inside the scene.
        var scene = new Scene(new SceneServices { Resources = resources }) { RethrowHookExceptions = true };
        try { Assert.False(scene.Instantiate(template).IsDestroyed); }
        finally { scene.Unload(); }
    }
}
