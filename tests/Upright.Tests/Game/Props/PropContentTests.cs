using System.Text.RegularExpressions;

namespace Upright.Tests.Game.Props;

/// <summary>The props as they ship: each piece runs in a scene of its own.</summary>
[Collection("GameStatics")]
public sealed partial class PropContentTests : ProfileTestBase
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public PropContentTests() => GameSetup.Register();

    private static readonly string[] Kinds =
    [
        "HorizontalMover", "VerticalMover", "BreakRightMover", "CleanerMover", "ShelfObject", "SkateboardMover",
        "DeskFanBlow", "RoomToaster", "RoomLamp", "RoomLoudspeaker", "RoomMicrowave", "CandyMachine", "FaillingChair",
        "RoomObjectResetter", "PositionOffsetRandomizer", "RoomObject", "ColliderAnimator", "TriggerAnimator",
        "ColliderSound", "TriggerSound", "GroundCollisionSound", "ObjectRotate", "UVNoise",
    ];

    [GeneratedRegex("\"type\": \"(\\w+)\"")]
    private static partial Regex TypeName();

    [GeneratedRegex("\"template\": \"([^\"]+)\"")]
    private static partial Regex TemplateRef();

    /// <summary>The component types a template uses, its nested templates included.</summary>
    private static HashSet<string> TypesIn(string path)
    {
        var text = File.ReadAllText(Path.Combine(Root, path));
        var types = TypeName().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
        foreach (Match m in TemplateRef().Matches(text)) types.UnionWith(TypesIn(m.Groups[1].Value));
        return types;
    }

    private static HashSet<string> PropsIn(string path) => [.. TypesIn(path).Intersect(Kinds)];

    [Fact]
    public void Every_prop_piece_runs_for_a_few_seconds_in_a_scene_of_its_own()
    {
        var resources = new FolderResources(Root);
        var loader = new TemplateLoader(resources, WorldFixture.Registry);
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "furniture"), "*.json"))
        {
            var path = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (PropsIn(path).Except(["ColliderSound"]).Count() == 0) continue;
            var scene = new Scene(new SceneServices { Resources = resources, Random = new GameRandom(2) }) { RethrowHookExceptions = true };
            var piece = scene.Instantiate(loader.LoadTemplate(path));
            scene.Step(150);
            piece.SetActive(false);
            piece.SetActive(true);
            scene.Step(10);
            scene.Unload();
        }
    }
}
