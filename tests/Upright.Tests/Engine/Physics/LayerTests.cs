/*
 * Tests the layer registry and the collision matrix that each physics world builds on it.
 * TestLayers names the layers once per process, and the LayerTests constructor asks for that
 * before each test. Worlds are made anew by each test that needs one, but names and default
 * ignores live in the static Layers class and carry over from test to test. That is why tests
 * which register more use numbers of their own, such as 24 and 30.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

/// <summary>Layers of the engine's own tests, registered as a game registers its own.</summary>
internal static class TestLayers
{
    public const int Floor = 20, Box = 21, Shelf = 22, Ghost = 23;

    /// <summary>
    /// Lazy runs the registration once, on the first read of Value, and makes other threads wait
    /// until it is done.
    /// </summary>
    private static readonly Lazy<bool> registered = new(() =>
    {
        Layers.Register(Floor, "Test Floor");
        Layers.Register(Box, "Test Box");
        Layers.Register(Shelf, "Test Shelf");
        Layers.Register(Ghost, "Test Ghost");
        // The loop covers every layer number, Ghost's own included, which the "against itself"
        // case below depends on.
        for (var i = 0; i < Layers.Count; i++) Layers.IgnoreByDefault(Ghost, i);
        return true;
    });

    public static void Register() => _ = registered.Value;
}

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other, which matters
/// because the layer registry is shared static state.
/// </summary>
[Collection("GameStatics")]
public class LayerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one, but only the
    /// first call registers anything.
    /// </summary>
    public LayerTests() => TestLayers.Register();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Test Floor", TestLayers.Floor)]
    [InlineData("Test Ghost", TestLayers.Ghost)]
    public void Named_layers_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    /// <summary>
    /// Unnamed layers report "" as their name, so looking up "" must give -1 and not the first
    /// unnamed layer. Null gives -1 too instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ground")]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_give_minus_one(string? name) => Assert.Equal(-1, Layers.NameToLayer(name));

    [Fact]
    public void More_layers_can_be_named_but_not_renamed_or_doubled()
    {
        Assert.Equal("", Layers.LayerToName(31));
        // Reading the name of a number past the last layer, 31, gives an empty string, while
        // registering one, as with 32 below, throws.
        Assert.Equal("", Layers.LayerToName(40));
        Layers.Register(30, "PhysicsTestLayer");
        // Repeating the same number and name is accepted. A new name for a taken number, or a
        // taken name on a new number, throws.
        Layers.Register(30, "PhysicsTestLayer");
        Assert.Equal(30, Layers.NameToLayer("PhysicsTestLayer"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Other"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(29, "Test Floor"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "TooHigh"));
        // One unknown name fails the whole mask, unlike NameToLayer, which answers -1.
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Test Floor", "NoSuchLayer"));
        Assert.Equal((1 << TestLayers.Floor) | (1 << TestLayers.Box), Layers.GetMask("Test Floor", "Test Box"));
    }

    public static TheoryData<string, int, int, bool, bool> Pairs => new()
    {
        // case, box layer, floor layer, ignore the pair first, box should stay on the floor
        { "ordinary layers touch", TestLayers.Box, TestLayers.Floor, false, true },
        { "a layer ignored by default falls through", TestLayers.Ghost, TestLayers.Floor, false, false },
        { "a layer ignored by default against itself", TestLayers.Ghost, TestLayers.Ghost, false, false },
        { "an ignored pair falls through", TestLayers.Box, TestLayers.Floor, true, false },
        { "ignoring one pair leaves others", TestLayers.Shelf, TestLayers.Floor, true, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_collision_matrix_decides_who_lands(string @case, int boxLayer, int floorLayer, bool ignoreBoxFloor, bool lands)
    {
        var f = new PhysicsFixture();
        // The ignored pair is Box with Floor whichever layers the case uses, so the Shelf row
        // shows that other pairs are untouched. It is set before the first step, while the box is
        // still in the air.
        if (ignoreBoxFloor) f.World.IgnoreLayerCollision(TestLayers.Box, TestLayers.Floor);
        var floorLog = f.Floor(layer: floorLayer).AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 1, 0), layer: boxLayer);

        f.Steps(50);

        // A unit box at rest on the floor has its centre near 0.5, and 0.4 leaves some slack. One
        // that falls through drops almost 5 units in these 50 steps of 0.02 s. The comparison
        // binds tighter than ==, so this reads lands == (Y > 0.4).
        Assert.True(lands == box.Transform.Position.Y > 0.4f, $"{@case}: box at {box.Transform.Position.Y}");
        Assert.Equal(lands ? 1 : 0, floorLog.Count("enter"));
    }

    [Fact]
    public void A_layer_ignored_by_default_does_not_even_touch_triggers()
    {
        var f = new PhysicsFixture();
        // The zone spans y from 1.5 to 2.5. Both balls start at 4 and fall about 7 units in 1.2 s,
        // so both pass right through it.
        var zoneLog = f.StaticBox("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<ContactLog>();
        f.Ball("Ghost", new Vector3(0, 4, 0), 0.2f, layer: TestLayers.Ghost);
        f.Ball("Solid", new Vector3(0.5f, 4, 0), 0.2f);

        f.Steps(60);

        // The solid ball is the control: it proves that the zone reports at all, and a ghost that
        // touched it would make the count 2.
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.StartsWith("trigger-enter Solid@", zoneLog.Entries[0]);
    }

    [Fact]
    public void Moving_a_resting_body_to_an_ignored_layer_drops_it_through()
    {
        var f = new PhysicsFixture();
        var floorLog = f.Floor().AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Toast", new Vector3(0, 0.6f, 0));
        // Four seconds let the box come to rest, so the layer change has to act on a contact that
        // already exists.
        f.Steps(200);

        box.Layer = TestLayers.Ghost;
        f.Steps(30);

        Assert.True(box.Transform.Position.Y < -0.5f, $"box at {box.Transform.Position.Y}");
        // The floor must still hear of the exit, although the pair ended through a layer change
        // and not through movement.
        Assert.Equal(1, floorLog.Count("exit"));
    }

    [Fact]
    public void The_matrix_is_symmetric_and_checks_its_arguments()
    {
        var f = new PhysicsFixture();
        // This pair was never set on the world itself; it comes from the defaults that TestLayers
        // registered.
        Assert.True(f.World.GetIgnoreLayerCollision(TestLayers.Ghost, Layers.Default));
        Assert.False(f.World.GetIgnoreLayerCollision(TestLayers.Floor, TestLayers.Box));
        f.World.IgnoreLayerCollision(TestLayers.Floor, TestLayers.Box);
        // Set as Floor and Box, read as Box and Floor: the order of the two must not matter,
        // neither here nor when the pair is cleared.
        Assert.True(f.World.GetIgnoreLayerCollision(TestLayers.Box, TestLayers.Floor));
        f.World.IgnoreLayerCollision(TestLayers.Box, TestLayers.Floor, false);
        Assert.False(f.World.GetIgnoreLayerCollision(TestLayers.Floor, TestLayers.Box));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.GetIgnoreLayerCollision(0, 32));
    }

    [Fact]
    public void Defaults_registered_after_a_world_was_made_reach_it_and_its_own_pairs_win()
    {
        var f = new PhysicsFixture();
        // The world sets one pair itself before the defaults change under it.
        f.World.IgnoreLayerCollision(TestLayers.Shelf, 24, false);
        const int late = 24;
        // The number was already used above before it had a name, so the matrix works on numbers
        // alone.
        Layers.Register(late, "Test Late");
        Layers.IgnoreByDefault(late, TestLayers.Floor);
        Layers.IgnoreByDefault(late, TestLayers.Shelf);

        Assert.True(f.World.GetIgnoreLayerCollision(TestLayers.Floor, late));
        // The world's own false, set before the default existed, wins over the later default.
        Assert.False(f.World.GetIgnoreLayerCollision(late, TestLayers.Shelf));
        Assert.False(f.World.GetIgnoreLayerCollision(late, TestLayers.Box));
        // A new world has no setting of its own for the pair, so it takes the default.
        Assert.True(new PhysicsFixture().World.GetIgnoreLayerCollision(late, TestLayers.Shelf));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.IgnoreByDefault(32, 0));
    }
}
