/*
 * Loads the shipped catalogue once through the content loader and holds it in a static field that
 * the tests read. One test compares the catalogue's rows with the bottle enum; the others look up
 * a row by type, instantiate its template in a scene of their own and inspect the parts, bounds,
 * glow or animation that result. Since the catalogue is shared, a test must not change its rows.
 */
using System.Numerics;

namespace Upright.Tests.Game.Shop;

/// <summary>The catalogue and bottle models that ship with the game.</summary>
public class ShippedCatalogueTests
{
    // The bottle's box collider is 0.36 × 1.0 × 0.36 and the model's origin is the collider's bottom.
    private const float HalfWidth = 0.18f, Height = 1.0f, Slack = 0.005f;

    private static readonly BottlesSettings Catalogue = BottlesSettings.Load(Content.Loader());

    public static TheoryData<EBottleType> AllTypes => new(Enum.GetValues<EBottleType>());

    [Fact]
    public void Every_bottle_has_a_model_of_its_own()
    {
        var rows = Catalogue.bottleList.Concat(Catalogue.premiumBottleList).ToList();
        Assert.Equal(Enum.GetValues<EBottleType>().Length, rows.Count);
        // Two rows pointing at one model file, or carrying one template name, would make the
        // distinct count smaller than the row count.
        Assert.Equal(rows.Count, rows.Select(r => r.bottleTemplate.SourcePath).Distinct().Count());
        Assert.Equal(rows.Count, rows.Select(r => r.bottleTemplate.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void A_model_is_visual_only_and_fits_the_collider(EBottleType type)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var model = scene.Instantiate(Catalogue.GetBottleData(type)!.bottleTemplate);

        Assert.Empty(model.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(model.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.NotNull(model.Transform.Find("Trail"));

        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 4, $"{type}: a bottle of {renderers.Length} parts");
        // Aggregate has no seed and would throw on an empty sequence; the part count above rules
        // that out.
        var box = renderers.Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // The base must lie within 0.005 of the origin, so the bottle neither floats nor sinks,
        // while the top may end anywhere from 0.5 to 1.005.
        Assert.InRange(box.Min.Y, -Slack, Slack);
        Assert.InRange(box.Max.Y, 0.5f, Height + Slack);
        foreach (var corner in new[] { box.Min, box.Max })
        {
            // Min and max hold the extremes of both axes, so two corners are enough; the limit is
            // 0.185 each way.
            Assert.InRange(corner.X, -HalfWidth - Slack, HalfWidth + Slack);
            Assert.InRange(corner.Z, -HalfWidth - Slack, HalfWidth + Slack);
        }
    }

    [Theory]
    [InlineData(EBottleType.BottlePremium1)]
    [InlineData(EBottleType.BottlePremium2)]
    [InlineData(EBottleType.BottlePremium3)]
    public void Premium_bottles_glow(EBottleType type)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var model = scene.Instantiate(Catalogue.GetBottleData(type)!.bottleTemplate);
        Assert.Contains(model.GetComponentsInChildren<MeshRenderer>(), r => r.emissive != Color.Black);
    }

    [Fact]
    public void The_fish_of_Bottle18_swims()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var model = scene.Instantiate(Catalogue.GetBottleData(EBottleType.Bottle18)!.bottleTemplate);
        var fish = model.GetComponentInChildren<Animator>()!;
        fish.controller!.Validate();
        // Taken in local space, so the fish has to move relative to its parent; moving the whole
        // model would not count.
        var before = fish.Transform.LocalPosition;
        scene.Step(30);
        Assert.NotEqual(before, fish.Transform.LocalPosition);
    }
}
