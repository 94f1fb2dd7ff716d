/*
 * Drives the bottle of a TuningRoomFixture through skin changes and reads back the name of the
 * model that hangs under it. Tests select a skin through GameData.Instance.CurrentBottle, or swap
 * bottlesSettings for a catalogue built in code, then let a frame pass before looking. The
 * limited-skin theory needs no frames: it puts its own catalogue on the bottle and passes a
 * separate profile to HaveXianDingSkin.
 */
using System.Numerics;
using static Upright.Game.Shop.EBottleGroupType;
using static Upright.Game.Shop.EBottleType;

namespace Upright.Tests.Game.Bottle;

/// <summary>The skin model of the bottle, the trial skin and the limited-skin question.</summary>
[Collection("GameStatics")]
public sealed class BottleModelTests : IDisposable
{
    private readonly TuningRoomFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Joins all children of the model root, so an old model left beside the new one would show up
    /// as two names and fail the comparison.
    /// </summary>
    private string ModelName()
    {
        f.Frames(1); // replaced models go at the end of the frame
        return string.Join(",", f.Bottle.modelRoot.Children.Select(c => c.Name));
    }

    [Fact]
    public void The_model_follows_the_selected_skin()
    {
        Assert.Equal("WaterBottle", ModelName());
        GameData.Instance.CurrentBottle = Bottle1;
        Assert.Equal("WineBottle", ModelName());
    }

    [Fact]
    public void A_skin_without_a_row_keeps_the_model()
    {
        // The catalogue is cut down to the default row, so the lookup for Bottle7 finds nothing
        // and the model on show has to stay.
        f.Bottle.bottlesSettings = Catalogues.InCode([f.Bottle.bottlesSettings.GetBottleData(BottleDefault)!]);
        GameData.Instance.CurrentBottle = Bottle7;
        Assert.Equal("WaterBottle", ModelName());
    }

    [Fact]
    public void A_tried_skin_is_shown_but_not_selected()
    {
        f.Bottle.TryBottleSkin(f.Bottle.bottlesSettings.GetBottleData(Bottle16)!);
        Assert.Equal("Champagne", ModelName());
        Assert.Equal(BottleDefault, GameData.Instance.CurrentBottle);
        // Trying a skin left CurrentBottle alone, so UpdateModel goes back to the selected skin
        // and ends the trial.
        f.Bottle.UpdateModel();
        Assert.Equal("WaterBottle", ModelName());
    }

    [Fact]
    public void The_fish_swims_faster_on_a_kick_and_calms_on_furniture()
    {
        GameData.Instance.CurrentBottle = Bottle18;
        f.Frames(1);
        var fish = f.Bottle.FishAnim!;
        using var log = Log.Capture();

        f.Aloft();
        f.Bottle.Kick();
        Assert.Equal(5f, fish.speed);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "播放跳的动画================");
        // Touching Ground leaves the speed at the kick's 5; the touch on Default below is what
        // brings it back to 1.
        f.Touch(f.Thing("Ground"), Vector3.UnitY);
        Assert.Equal(5f, fish.speed);
        f.Touch(f.Thing("Default"), Vector3.UnitY);
        Assert.Equal(1f, fish.speed);

        // Once the fish bottle's model is gone, kicks leave it alone.
        GameData.Instance.CurrentBottle = Bottle1;
        f.Frames(20);
        Assert.Null(f.Bottle.FishAnim);
    }

    // A catalogue of ten NewBottle rows: Bottle18, 27–34, then Bottle22; Bottle30 is an Instagram bottle.
    private static BottlesSettings LimitedSkins()
    {
        var rows = new List<BottleData> { Catalogues.Data(BottleDefault, ForCurrency), Catalogues.Data(Bottle18, NewBottle) };
        rows.AddRange(new[] { Bottle27, Bottle28, Bottle29, Bottle30, Bottle31, Bottle32, Bottle33, Bottle34, Bottle22 }
            .Select(t => Catalogues.Data(t, NewBottle, instagram: t == Bottle30)));
        // Index 3 puts the ForAds row between Bottle27 and Bottle28, in the middle of the
        // NewBottle rows. It must not use up one of the nine places, or Bottle34 would fall out of
        // the count.
        rows.Insert(3, Catalogues.Data(Bottle20, ForAds));
        return Catalogues.InCode(rows);
    }

    /// <summary>
    /// Each row names the bottles that are unlocked; whatever is left out stays locked. Leaving out
    /// Bottle31 gives true, leaving out Bottle30 gives false because it is the Instagram bottle,
    /// and Bottle22 is the tenth NewBottle row, so its lock does not count.
    /// </summary>
    public static TheoryData<string, EBottleType[], bool> Limited => new()
    {
        { "Bottle18 locked, all others unlocked", [Bottle27, Bottle28, Bottle29, Bottle30, Bottle31, Bottle32, Bottle33, Bottle34, Bottle22, Bottle20], true },
        { "the first nine unlocked", [Bottle18, Bottle27, Bottle28, Bottle29, Bottle30, Bottle31, Bottle32, Bottle33, Bottle34], false },
        { "one of the nine locked", [Bottle18, Bottle27, Bottle28, Bottle29, Bottle30, Bottle32, Bottle33, Bottle34], true },
        { "only the Instagram one locked", [Bottle18, Bottle27, Bottle28, Bottle29, Bottle31, Bottle32, Bottle33, Bottle34], false },
        { "only a tenth NewBottle locked", [Bottle18, Bottle27, Bottle28, Bottle29, Bottle30, Bottle31, Bottle32, Bottle33, Bottle34, Bottle20], false },
    };

    [Theory]
    [MemberData(nameof(Limited))]
    public void A_limited_skin_is_left_while_one_of_the_first_nine_is_locked(string name, EBottleType[] unlocked, bool expected)
    {
        f.Bottle.bottlesSettings = LimitedSkins();
        var profile = new GameData();
        // The states are set up before the loop unlocks single bottles in them.
        profile.InitBottlesStates();
        foreach (var t in unlocked) profile.SetIsUnlockedBottle(t, true);
        Assert.Equal(expected, f.Bottle.HaveXianDingSkin(profile));
    }
}
