
/*
 * Checks that a ChangeShare component removes objects named NoAdsButton however they turn up
 * later: created, renamed or activated. The test lets the guard run on a scene without an active
 * one, makes the button appear, then runs a few frames and looks for it.
 */
namespace Upright.Tests.Game.Ads;

public sealed class ChangeShareTests
{
    private const string Button = "NoAdsButton";

    // Each way a button can come to be in the scene after the guard has looked and found none.
    public static TheoryData<string> Arrivals => ["made", "made under a parent", "renamed", "switched on", "parent switched on", "two at once"];

    [Theory, MemberData(nameof(Arrivals))]
    public void A_no_ads_button_is_gone_one_frame_after_it_appears(string arrival)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        scene.CreateObject("ChangeShare").AddComponent<ChangeShare>();
        var parent = scene.CreateObject("Screen");
        var hidden = scene.CreateObject(Button, parent.Transform);
        hidden.SetActive(arrival != "switched on");
        if (arrival == "parent switched on") parent.SetActive(false);
        var other = scene.CreateObject("ShopButton");
        // The two switched-on cases need this inactive button for later. The others drop it, so
        // that the guard starts with none.
        if (arrival is not ("switched on" or "parent switched on")) scene.Destroy(hidden);
        // Some quiet frames first: the guard has looked and stopped looking.
        for (var i = 0; i < 3; i++) scene.RunFrame(1 / 60f);

        var expected = new List<GameObject>();
        switch (arrival)
        {
            case "made": expected.Add(scene.CreateObject(Button)); break;
            case "made under a parent": expected.Add(scene.CreateObject(Button, parent.Transform)); break;
            case "renamed": other.Name = Button; expected.Add(other); break;
            case "switched on": hidden.SetActive(true); expected.Add(hidden); break;
            case "parent switched on": parent.SetActive(true); expected.Add(hidden); break;
            case "two at once": expected.Add(scene.CreateObject(Button)); expected.Add(scene.CreateObject(Button)); break;
        }
        // One frame more than there are buttons: two frames for one, three for a pair, which
        // leaves room for removing one per frame.
        for (var i = 0; i < expected.Count + 1; i++) scene.RunFrame(1 / 60f);

        Assert.All(expected, b => Assert.True(b.IsDestroyed, $"{arrival}: the button is still there"));
        Assert.Null(scene.Find(Button));
        // Removing a child button must not take its parent along.
        Assert.False(parent.IsDestroyed);
    }
}
