/*
 * Covers the path from a level's end through the egg or box view to the level's result, and what
 * happens when the box view's content is broken. Views open either through GamePlay.FinishLevel,
 * as after a win, or by a direct call, which leads to the game over screen on closing. Broken
 * views are made by editing the shipped box template as JSON and handing the text to RewardsScene.
 * Some faults stop the template from loading, while others are logged and leave the view unable to
 * open.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Upright.Tests.Game.Shop;

/// <summary>How the views open from a level's end, close into its result, and refuse broken content.</summary>
[Collection("GameStatics")]
public class RewardsFlowTests : ProfileTestBase
{
    /// <summary>
    /// Opens key boxes only while keys remain, since the close button shows once they are gone. A
    /// box already opened takes no key, so this also works partway through a visit.
    /// </summary>
    private static void SpendKeysAndClose(RewardsScene s)
    {
        foreach (var box in s.Box.normalItems)
            if (s.Box.keyTotalCount > 0) s.Tap(box.GameObject);
        s.Tap(s.Box.closeButton);
    }

    /// <summary>
    /// Fills the bar directly; the next frame starts the hammer. The 600 frames, 10 s, leave room
    /// for the clip and the closing delay of 3 s.
    /// </summary>
    private static void SmashEggAndWait(RewardsScene s)
    {
        s.Egg.sliderIm.fillAmount = 1;
        for (var i = 0; i < 600 && s.Egg.IsOpen; i++) s.Step(1);
    }

    [Fact]
    public void On_a_fresh_install_the_first_won_level_opens_the_box_view_with_three_keys()
    {
        using var s = new RewardsScene(Store);
        // A fresh install holds two keys and a won level adds one, which makes the three that open
        // the view.
        Assert.Equal(BoxRewardManager.FreshInstallKeys, s.Box.keyTotalCount);
        s.GamePlay.FinishLevel();
        Assert.True(s.Box.IsOpen);
        Assert.False(s.Egg.IsOpen);
        Assert.Equal(3, s.Box.keyTotalCount);
        Assert.Equal(3, Store.GetInt(BoxRewardManager.KeyCountKey));
        // The run waits for the view before it finishes.
        Assert.NotEqual(GamePlayControl.State.Finish, s.GamePlay.CurrentState);
    }

    // Which view, and whether the level was won: a won level goes on to its completion, a lost one to the game over screen.
    [Theory]
    [InlineData("egg", true)]
    [InlineData("egg", false)]
    [InlineData("box", true)]
    [InlineData("box", false)]
    public void Closing_a_view_hands_over_to_the_levels_result(string view, bool won)
    {
        // Stored counters that make a won level open this view: the keys reach 3 for the box, the plays turn even for the egg.
        Store.SetInt(BoxRewardManager.KeyCountKey, view == "box" ? 2 : 0);
        // A win raises this to 2, an even count. In the box rows the keys reach 3 at the same
        // time, so those rows also show that the box view goes before the egg.
        Store.SetInt("PlayCount", 1);
        using var s = new RewardsScene(Store);
        if (won) s.GamePlay.FinishLevel();
        else if (view == "box") s.Box.ShowBegin();
        else s.Egg.ShowScreen();
        Assert.Equal(view == "box", s.Box.IsOpen);
        Assert.Equal(view == "egg", s.Egg.IsOpen);

        if (view == "box") SpendKeysAndClose(s);
        else SmashEggAndWait(s);

        Assert.False(s.Box.IsOpen || s.Egg.IsOpen);
        // Only a run ended by FinishLevel is left in Finish with no screen pushed. A view shown
        // directly has no win behind it and ends at the game over screen.
        Assert.Equal(won, s.GamePlay.CurrentState == GamePlayControl.State.Finish);
        Assert.Equal(won ? null : EScreenType.GameOverScreen, s.TopScreen);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("egg")]
    public void A_view_that_has_just_appeared_drops_presses_for_four_tenths_of_a_second(string view)
    {
        using var s = new RewardsScene(Store);
        var target = view == "box" ? s.Box.normalItems[0].GameObject : s.Egg.button.GameObject;
        // True once a press has had an effect: the first key box is open or the egg's bar has
        // risen.
        bool Taken() => view == "box" ? s.Box.normalItems[0].IsOpened : s.Egg.Fill > 0;
        if (view == "box") s.Box.ShowBegin();
        else s.Egg.ShowScreen();

        // Taps of the kicking player in the first 0.4 s of unscaled time, even with the game slowed down.
        s.Scene.Time.TimeScale = 0.01f;
        s.QuickTap(target);
        s.Seconds(0.3f);
        // Each quick tap takes two frames, about 0.03 s, so this one ends near 0.37 s, still
        // inside the guard. The next begins after about 0.47 s.
        s.QuickTap(target);
        Assert.False(Taken());

        s.Seconds(0.1f);
        s.QuickTap(target);
        Assert.True(Taken());
        s.Scene.Time.TimeScale = 1f;

        // Shown again later, it drops the first presses again.
        if (view == "box")
        {
            SpendKeysAndClose(s);
            // The keys were spent down to 0, so adding 3 gives exactly 3. From any higher count
            // the sum would pass three and wrap.
            s.Box.ReviseKeyCount(3);
            s.Box.ShowBegin();
            s.QuickTap(s.Box.normalItems[1].GameObject);
            Assert.False(s.Box.normalItems[1].IsOpened);
        }
    }

    [Fact]
    public void Both_views_register_the_first_instance_and_a_later_one_waits_its_turn()
    {
        using var first = new RewardsScene(Store);
        using (var second = new RewardsScene(Store))
        {
            // The second scene must not take over the instances while the first still holds them.
            Assert.Same(first.Box, BoxRewardManager.instance);
            Assert.Same(first.Egg, EggRewardManager.instance);
        }
        // Disposed by hand before its scope ends, so the instances are free when the third scene
        // registers.
        first.Dispose();
        using var third = new RewardsScene(Store);
        Assert.Same(third.Box, BoxRewardManager.instance);
        Assert.Same(third.Egg, EggRewardManager.instance);
    }

    /// <summary>
    /// Returns a changed copy of the shipped box template as text; the file itself is left alone.
    /// Comments are skipped because the parser rejects them by default.
    /// </summary>
    private static string BoxTemplate(Action<JsonObject> change)
    {
        var text = FolderResources.BesideProgram().LoadText(RewardsScene.BoxPath)!;
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    private static JsonObject Manager(JsonObject root) => root["components"]!.AsArray().Single(c => (string?)c!["type"] == "BoxRewardManager")!.AsObject();

    /// <summary>
    /// The first child is the view's "View" object, and the grid below it holds the key boxes and
    /// the video boxes together.
    /// </summary>
    private static JsonArray GridBoxes(JsonObject root) =>
        root["children"]![0]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Grid")!["children"]!.AsArray();

    /// <summary>
    /// Each row pairs a fault, which Break knows by this name, with the message the log must hold
    /// after the manager's own prefix.
    /// </summary>
    public static TheoryData<string, string> BrokenBoxViews => new()
    {
        { "five key boxes", "normalItems holds 5 boxes but normalNums has 6 amounts; give every amount a box" },
        { "a key box left empty", "normalItems[5] is not set" },
        { "a video box among the key boxes", "normalItems[5] 'Game/Canvas/BoxReward/View/Grid/Video 1' opens with Video, not Key" },
        { "a box without its amount label", "normalItems[1] 'Game/Canvas/BoxReward/View/Grid/Box 2': no coinText is set" },
    };

    private static void Break(JsonObject root, string fault)
    {
        var keys = Manager(root)["normalItems"]!.AsArray();
        switch (fault)
        {
            case "five key boxes": keys.RemoveAt(5); break;
            case "a key box left empty": keys[5] = null; break;
            case "a video box among the key boxes": keys[5] = new JsonObject { ["ref"] = "View/Grid/Video 1" }; break;
            case "a box without its amount label":
                // The chests are variants of one: this one writes the label out of its own.
                var box = GridBoxes(root).Single(b => (string?)b!["name"] == "Box 2")!;
                // Sets coinText to null explicitly, since leaving it out would keep the label
                // inherited from the shared chest.
                box["components"] = new JsonArray(new JsonObject { ["type"] = "RewardItem", ["coinText"] = null });
                break;
        }
    }

    [Theory, MemberData(nameof(BrokenBoxViews))]
    public void A_box_view_missing_a_box_says_which_and_the_level_goes_on_without_it(string fault, string message)
    {
        var template = BoxTemplate(root => Break(root, fault));
        // Started before the scene is built, because the fault is reported while the scene starts
        // up.
        using var log = Log.Capture();
        using var s = new RewardsScene(Store, boxTemplate: template);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "BoxRewardManager 'Game/Canvas/BoxReward': " + message);

        // The keys still count, and a level end that would open the view goes straight to its result.
        s.Box.ReviseKeyCount(1);
        // Two keys of a fresh install plus one: counting goes on although the view is unusable.
        Assert.Equal(3, s.Box.keyTotalCount);
        s.Box.ShowBegin();
        Assert.False(s.Box.IsOpen);
        // The refused opening still has to hand over to the result, or the level's end would wait
        // for a view that does not come.
        Assert.Equal(EScreenType.GameOverScreen, s.TopScreen);
        Assert.Contains(log.Entries, e => e.Text.Contains("the box reward cannot open"));
    }

    [Fact]
    public void A_box_view_naming_a_box_it_does_not_have_fails_to_load_naming_file_object_and_field()
    {
        var template = BoxTemplate(root =>
        {
            // Removes the object but keeps the manager's reference to it. An unresolved reference
            // stops the load with an exception, unlike an entry set to null, which is only logged.
            var boxes = GridBoxes(root);
            boxes.Remove(boxes.Single(b => (string?)b!["name"] == "Box 6"));
        });
        var e = Assert.Throws<TemplateException>(() => new RewardsScene(Store, boxTemplate: template));
        Assert.Contains("rewards/test/box.json", e.Message);
        Assert.Contains("component BoxRewardManager, field 'normalItems[5]'", e.Message);
        Assert.Contains("no object 'View/Grid/Box 6'", e.Message);
    }

    [Fact]
    public void The_shipped_views_load_without_a_fault()
    {
        using var log = Log.Capture();
        using var s = new RewardsScene(Store);
        // The manager reports its faults as error entries, so none may appear for the shipped
        // content.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(6, s.Box.normalItems.Length);
        Assert.Equal(3, s.Box.videoItems.Length);
    }
}
