using System.Numerics;

namespace Upright.Tests.Engine.Physics;

[Collection("GameStatics")]
public class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Ground", 8)]
    [InlineData("IgnoreCollision", 9)]
    [InlineData("Player", 10)]
    [InlineData("Props", 11)]
    [InlineData("Trigger", 12)]
    public void Named_layers_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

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
        Assert.Equal("", Layers.LayerToName(40));
        Layers.Register(30, "PhysicsTestLayer");
        Layers.Register(30, "PhysicsTestLayer");
        Assert.Equal(30, Layers.NameToLayer("PhysicsTestLayer"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Other"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(29, "Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "TooHigh"));
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Ground", "NoSuchLayer"));
        Assert.Equal((1 << 8) | (1 << 10), Layers.GetMask("Ground", "Player"));
    }

    public static TheoryData<string, int, int, bool, bool> Pairs => new()
    {
        // case, box layer, floor layer, ignore the pair first, box should stay on the floor
        { "ordinary layers touch", Layers.Player, Layers.Ground, false, true },
        { "IgnoreCollision falls through", Layers.IgnoreCollision, Layers.Ground, false, false },
        { "IgnoreCollision against itself", Layers.IgnoreCollision, Layers.IgnoreCollision, false, false },
        { "an ignored pair falls through", Layers.Player, Layers.Ground, true, false },
        { "ignoring one pair leaves others", Layers.Props, Layers.Ground, true, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_collision_matrix_decides_who_lands(string @case, int boxLayer, int floorLayer, bool ignorePlayerGround, bool lands)
    {
        var f = new PhysicsFixture();
        if (ignorePlayerGround) f.World.IgnoreLayerCollision(Layers.Player, Layers.Ground);
        var floorLog = f.Floor(layer: floorLayer).AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 1, 0), layer: boxLayer);

        f.Steps(50);

        Assert.True(lands == box.Transform.Position.Y > 0.4f, $"{@case}: box at {box.Transform.Position.Y}");
        Assert.Equal(lands ? 1 : 0, floorLog.Count("enter"));
    }

    [Fact]
    public void IgnoreCollision_does_not_even_touch_triggers()
    {
        var f = new PhysicsFixture();
        var zoneLog = f.StaticBox("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<ContactLog>();
        f.Ball("Ghost", new Vector3(0, 4, 0), 0.2f, layer: Layers.IgnoreCollision);
        f.Ball("Solid", new Vector3(0.5f, 4, 0), 0.2f);

        f.Steps(60);

        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.StartsWith("trigger-enter Solid@", zoneLog.Entries[0]);
    }

    [Fact]
    public void Moving_a_resting_body_to_an_ignored_layer_drops_it_through()
    {
        var f = new PhysicsFixture();
        var floorLog = f.Floor().AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Toast", new Vector3(0, 0.6f, 0));
        f.Steps(200);

        box.Layer = Layers.IgnoreCollision;
        f.Steps(30);

        Assert.True(box.Transform.Position.Y < -0.5f, $"box at {box.Transform.Position.Y}");
        Assert.Equal(1, floorLog.Count("exit"));
    }

    [Fact]
    public void The_matrix_is_symmetric_and_checks_its_arguments()
    {
        var f = new PhysicsFixture();
        Assert.True(f.World.GetIgnoreLayerCollision(Layers.IgnoreCollision, Layers.Default));
        Assert.False(f.World.GetIgnoreLayerCollision(Layers.Ground, Layers.Player));
        f.World.IgnoreLayerCollision(Layers.Ground, Layers.Player);
        Assert.True(f.World.GetIgnoreLayerCollision(Layers.Player, Layers.Ground));
        f.World.IgnoreLayerCollision(Layers.Player, Layers.Ground, false);
        Assert.False(f.World.GetIgnoreLayerCollision(Layers.Ground, Layers.Player));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.GetIgnoreLayerCollision(0, 32));
    }
}
