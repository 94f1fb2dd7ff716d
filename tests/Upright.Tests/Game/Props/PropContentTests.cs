/*
 * Checks which props the shipped templates use and that the pieces run. TypesIn collects component
 * types from a template's raw text and follows its references to other templates; PropsIn reduces
 * the result to the names in Kinds. The room and level tests compare these sets, while the last
 * test loads the furniture that holds props and steps each piece in a fresh scene.
 */
using System.Text.RegularExpressions;

namespace Upright.Tests.Game.Props;

/// <summary>The props as they ship: every kind is in the rooms, they come in a few at a time, and each piece runs.</summary>
[Collection("GameStatics")]
public sealed partial class PropContentTests : ProfileTestBase
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public PropContentTests() => GameSetup.Register();

    /// <summary>
    /// Names as they stand in the "type" entries. A name added here must also occur in a room or a
    /// level, or the first test fails.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "HorizontalMover", "VerticalMover", "BreakRightMover", "CleanerMover", "ShelfObject", "SkateboardMover",
        "DeskFanBlow", "RoomToaster", "RoomLamp", "RoomLoudspeaker", "RoomMicrowave", "CandyMachine", "FaillingChair",
        "RoomObjectResetter", "PositionOffsetRandomizer", "RoomObject", "ColliderAnimator", "TriggerAnimator",
        "ColliderSound", "TriggerSound", "GroundCollisionSound", "ObjectRotate", "UVNoise",
    ];

    /// <summary>
    /// Matches exactly one space after the colon, so a file written with other spacing would seem
    /// to have no components.
    /// </summary>
    [GeneratedRegex("\"type\": \"(\\w+)\"")]
    private static partial Regex TypeName();

    [GeneratedRegex("\"template\": \"([^\"]+)\"")]
    private static partial Regex TemplateRef();

    /// <summary>The component types a template uses, its nested templates included.</summary>
    private static HashSet<string> TypesIn(string path)
    {
        var text = File.ReadAllText(Path.Combine(Root, path));
        var types = TypeName().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
        // Follows references without remembering visited files, so templates must not refer to
        // each other in a circle. Paths are relative to Root.
        foreach (Match m in TemplateRef().Matches(text)) types.UnionWith(TypesIn(m.Groups[1].Value));
        return types;
    }

    private static HashSet<string> PropsIn(string path) => [.. TypesIn(path).Intersect(Kinds)];

    [Fact]
    public void Every_kind_of_prop_is_in_the_rooms_and_the_toaster_kick_is_on_the_bottle()
    {
        var used = new HashSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "rooms")).Concat(Directory.GetFiles(Path.Combine(Root, "levels"))))
            used.UnionWith(PropsIn(Path.GetRelativePath(Root, file)));
        Assert.Empty(Kinds.Except(used));
        // Looked up with TypesIn because ToasterKick is not in Kinds, and PropsIn would drop it.
        Assert.Contains("ToasterKick", TypesIn("scenes/game.json"));
    }

    [Fact]
    public void The_first_level_is_plain_and_the_next_ones_bring_the_props_in_a_few_at_a_time()
    {
        Assert.Equal(["ColliderSound"], PropsIn("levels/level_00.json"));
        // Starts empty, without what level 0 showed, so ColliderSound counts as new at its first
        // use from level 1 on.
        var seen = new HashSet<string>();
        for (var level = 1; level < 20; level++)
        {
            var props = PropsIn($"levels/level_{level:00}.json");
            var added = props.Except(seen).Count();
            Assert.True(added <= 7, $"level {level} brings in {added} new kinds of prop at once");
            seen.UnionWith(props);
        }
        // Kinds has 23 names, so at least 21 of them must appear in levels 1 to 19.
        Assert.True(seen.Count >= Kinds.Length - 2, $"the regular levels show {seen.Count} kinds");
    }

    [Fact]
    public void The_random_rooms_mix_the_props()
    {
        // Both limits belong to the pool, hence the + 1. ColliderSound and RoomObject are left
        // out, so a room with only those counts as having no props.
        var props = Enumerable.Range(WorldControl.LimitFirstIndex, WorldControl.LimitLastIndex - WorldControl.LimitFirstIndex + 1)
            .Select(i => PropsIn($"rooms/pool_{i:00}.json").Except(["ColliderSound", "RoomObject"]).ToList()).ToList();
        // Whole-number arithmetic rounds the two thirds down: of 10 rooms, 6 would be enough.
        Assert.True(props.Count(p => p.Count > 0) >= props.Count * 2 / 3, "most rooms limit mode draws have props");
        // The props that keep moving or throw the bottle on are in the mix too, not only in the hand-made levels.
        var all = props.SelectMany(p => p).ToHashSet();
        // Superset takes the required names first and the set that must contain them second.
        Assert.Superset(new HashSet<string> { "CleanerMover", "RoomToaster", "SkateboardMover", "HorizontalMover", "VerticalMover" }, all);
    }

    [Fact]
    public void Every_prop_piece_runs_for_a_few_seconds_in_a_scene_of_its_own()
    {
        var resources = new FolderResources(Root);
        var loader = new TemplateLoader(resources, WorldFixture.Registry);
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "furniture"), "*.json"))
        {
            var path = Path.GetRelativePath(Root, file).Replace('\\', '/');
            // Skips pieces that have no prop, or none but ColliderSound.
            if (PropsIn(path).Except(["ColliderSound"]).Count() == 0) continue;
            // Hook exceptions are rethrown, so an error inside a prop fails the test. The fixed
            // seed makes each run repeat the same draws.
            var scene = new Scene(new SceneServices { Resources = resources, Random = new GameRandom(2) }) { RethrowHookExceptions = true };
            var piece = scene.Instantiate(loader.LoadTemplate(path));
            scene.Step(150);
            // Switching off and on takes the piece through its clean-up and a second start, and
            // the ten frames after it show errors from state left behind.
            piece.SetActive(false);
            piece.SetActive(true);
            scene.Step(10);
            scene.Unload();
        }
    }
}
