/*
 * Checks that GameNameReplacer puts the scene's ProductName in place of a placeholder in a label.
 * Each case goes through Clone, which builds a one-object template, instantiates it and returns
 * its Text. No frame is stepped, so the replacement must be done by the time Instantiate returns.
 */
using System.Text.Json;

namespace Upright.Tests.Game.Screens;

[Collection("GameStatics")]
public class GameNameReplacerTests
{
    /// <summary>
    /// The text and the placeholder are serialized, so quotes in them can't break the template;
    /// target goes in as raw JSON, which lets a caller pass null.
    /// </summary>
    private static Text Clone(string text, string parameter, string product, string target = """{ "ref": "." }""")
    {
        var template = $$"""
            { "name": "Title", "components": [
                { "type": "Text", "text": {{JsonSerializer.Serialize(text)}} },
                { "type": "GameNameReplacer", "target": {{target}}, "parameter": {{JsonSerializer.Serialize(parameter)}} } ] }
            """;
        var loader = GameLauncher.CreateLoader(new MemoryResources(new() { ["ui/title.json"] = template }));
        var scene = new Scene(new SceneServices { ProductName = product }) { RethrowHookExceptions = true };
        return scene.Instantiate(loader.LoadTemplate("ui/title.json")).GetComponent<Text>()!;
    }

    /// <summary>
    /// The match is exact: other case or an added space leaves the text alone, and "$name" is taken
    /// literally, not as a regex.
    /// </summary>
    [Theory]
    [InlineData("{GAME}", "Welcome to {GAME}!", "Upright", "Welcome to Upright!")]
    [InlineData("{GAME}", "{GAME} vs {GAME}", "Upright", "Upright vs Upright")]
    [InlineData("{GAME}", "{game} and {GAME }", "Upright", "{game} and {GAME }")]
    [InlineData("$name", "$name$name", "瓶子", "瓶子瓶子")]
    public void The_placeholder_becomes_the_product_name_wherever_it_stands(string parameter, string text, string product, string expected)
    {
        Assert.Equal(expected, Clone(text, parameter, product).text);
    }

    [Fact]
    public void Without_a_target_it_writes_into_the_label_on_its_own_object()
    {
        Assert.Equal("Upright", Clone("{GAME}", "{GAME}", "Upright", target: "null").text);
    }

    [Fact]
    public void An_empty_placeholder_is_reported_and_the_text_kept()
    {
        using var log = Log.Capture();
        Assert.Equal("Title", Clone("Title", "", "Upright").text);
        Assert.Contains((LogLevel.Error, "GameNameReplacer 'Title': the placeholder to replace is empty"), log.Entries);
    }
}
