/*
 * Checks the words on the ads overlay: that the game's font can draw them in both languages, and
 * that labels take up the current language when they are shown. Both tests build a NativeLayerRig
 * and read the shared LangMgr, whose language the second test switches and puts back.
 */
using System.Globalization;

namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class OverlayContentTests
{
    [Fact]
    public void Every_text_of_the_overlay_is_in_the_games_font_in_both_languages()
    {
        using var rig = new NativeLayerRig();
        var charset = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts", Font.CharsetFileName));
        // Inactive objects are included because the overlay's panels are hidden until they are
        // asked for.
        var labels = rig.Overlay.GameObject.GetComponentsInChildren<WordLabel>(includeInactive: true);
        Assert.NotEmpty(labels);
        var table = LangMgr.Instance();
        // The seconds text is a format string, so it is also filled with 1234567890, which puts
        // all ten digits through the font check.
        var texts = labels.SelectMany(l => new[] { table.cn[l.key], table.eng[l.key] })
            .Concat([string.Format(CultureInfo.InvariantCulture, table.cn["AD SECONDS"], 1234567890), string.Format(CultureInfo.InvariantCulture, table.eng["AD SECONDS"], 1234567890)]);
        foreach (var text in texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), "a label of the overlay has no text");
            var missing = text.Where(c => !charset.Contains(c)).Distinct().ToArray();
            Assert.True(missing.Length == 0, $"\"{text}\": the font has no {string.Join(' ', missing)}");
        }
        Assert.All(labels, l => Assert.NotNull(l.GetComponent<Text>()));
    }

    [Fact]
    public void Labels_follow_the_language_when_shown()
    {
        using var rig = new NativeLayerRig();
        var caption = rig.Scene.FindPath("NativeLayer/Video/CaptionBack/Caption")!.GetComponent<Text>()!;
        var countdown = rig.Scene.FindPath("NativeLayer/Video/TopBar/Timer/Count")!.GetComponent<Text>()!;
        try
        {
            // The language changes while the video is hidden, so showing it has to refresh both
            // the fixed caption and the formatted countdown.
            LangMgr.Instance().isCn = false;
            rig.Ads.PlayAdsVideo(null);
            rig.Settle(1);
            Assert.Equal(("Watch to the end for your reward", "5 s"), (caption.text, countdown.text));
            rig.Overlay.CloseVideo();

            LangMgr.Instance().isCn = true;
            rig.Ads.PlayAdsVideo(null);
            rig.Settle(1);
            Assert.Equal(("看完视频获得奖励", "5 秒"), (caption.text, countdown.text));
        }
        finally { LangMgr.Instance().isCn = true; }
    }
}
