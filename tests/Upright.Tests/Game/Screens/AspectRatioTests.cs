/*
 * Checks that the manager divides the window's height by its width and calls the screen narrow
 * only above 1.88. The second test shows that the ratio is measured when first asked for and then
 * kept.
 */
using System.Numerics;

namespace Upright.Tests.Game.Screens;

[Collection("GameStatics")]
public class AspectRatioTests : ProfileTestBase
{
    /// <summary>
    /// The rows enclose the limit: 188 / 100 = 1.88 is not narrow, 1881 / 1000 = 1.881 is. The
    /// landscape window gives about 0.56.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]   // 9:16
    [InlineData(100, 188, false)]     // exactly the limit
    [InlineData(1000, 1881, true)]
    [InlineData(1080, 2340, true)]    // 9:19.5
    [InlineData(1920, 1080, false)]   // a landscape desktop window
    public void Only_screens_taller_than_the_limit_are_narrow(int width, int height, bool narrow)
    {
        using var log = Log.Capture();
        using var s = new ScreenScene(window: new Vector2(width, height));

        Assert.Equal((float)height / width, s.Manager.CurrentAspectRatio);
        Assert.Equal(narrow, s.Manager.IsNarrowScreen);
        Assert.True(log.Contains($"{width} x {height}"));
        Assert.True(log.Contains($"{width}   {height}"));
    }

    [Fact]
    public void A_window_sized_after_the_scene_was_built_is_measured_on_first_use_and_then_kept()
    {
        // The scene starts without a window size, so a ratio taken at build time could not give
        // the answer expected below.
        using var s = new ScreenScene(window: Vector2.Zero);
        s.Scene.Input.ScreenSize = new Vector2(1080, 2340);
        Assert.True(s.Manager.IsNarrowScreen);

        // Measured anew, 1920 / 1080 is about 1.78 and not narrow; the unchanged answer shows that
        // the first result is kept.
        s.Scene.Input.ScreenSize = new Vector2(1080, 1920);
        Assert.True(s.Manager.IsNarrowScreen);
    }
}
