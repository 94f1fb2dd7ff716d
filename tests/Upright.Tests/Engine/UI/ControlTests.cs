/*
 * Checks how toggles and sliders react to taps, drags and values set from code, and when they tell
 * their listeners. Each test builds a fresh scene through ToggleScene or SliderScene, which wire
 * the control to its graphics and add a listener that records notices in a list. The test then
 * acts through the pointer or the control's properties, and compares the control's value, its
 * graphics and that list. The list shows a missing, repeated or unwanted notice, which the value
 * alone would not.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class ControlTests
{
    /// <summary>
    /// The toggle sits on the box and the mark is the box's child, so a tap at the centre lands on
    /// the mark and has to reach its parent.
    /// </summary>
    private static (UiScene Ui, Toggle Toggle, Image Mark, List<bool> Changes) ToggleScene()
    {
        var ui = new UiScene();
        var box = ui.Image("Toggle", Vector2.Zero, new(100, 100));
        var mark = ui.Image("Checkmark", Vector2.Zero, new(60, 60), parent: box);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.fadeDuration = 0;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        return (ui, toggle, mark, changes);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_tells_its_listeners()
    {
        var (ui, toggle, mark, changes) = ToggleScene();
        ui.Tap(Vector2.Zero); // on the check mark: it belongs to the toggle
        // A new toggle starts on, so the first tap turns it off and the second turns it on again.
        Assert.False(toggle.isOn);
        Assert.Equal(0, mark.TintTarget.A);
        ui.Tap(Vector2.Zero);
        Assert.Equal([false, true], changes);
        Assert.Equal(1, mark.TintTarget.A);
    }

    [Fact]
    public void Setting_a_toggle_to_its_own_value_or_without_notice_tells_nobody()
    {
        var (ui, toggle, _, changes) = ToggleScene();
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);
        // The toggle is off by now: a tap that got through would turn it on and add a notice.
        toggle.interactable = false;
        ui.Tap(Vector2.Zero);
        Assert.False(toggle.isOn);
        Assert.Empty(changes);
    }

    private static (UiScene Ui, Slider Slider, RectTransform Fill, RectTransform Handle, List<float> Changes) SliderScene(float min = 0, float max = 1, bool whole = false)
    {
        var ui = new UiScene();
        // A 600-unit track centred on the screen, a fill and a handle inside it, as sliders are built.
        var root = ui.Rect("Slider", new(0.5f), new(0.5f), Vector2.Zero, new(600, 60));
        root.GameObject.AddComponent<Image>();
        // The areas are anchored from 0 to 1 with no extra size, so they match the track and the
        // anchors of the fill and handle read directly as fractions of it.
        var fillArea = ui.Rect("Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: root);
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: fillArea);
        var handleArea = ui.Rect("Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: root);
        var handle = ui.Rect("Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new(40, 0), parent: handleArea);
        handle.GameObject.AddComponent<Image>();
        var slider = root.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // The range is set before the listener is added, so nothing the set-up does can appear in
        // the recorded changes.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        return (ui, slider, fill, handle, changes);
    }

    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-1f, 1f, false, -3f, -1f)]
    [InlineData(0f, 10f, true, 6.6f, 7f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var (_, slider, fill, handle, changes) = SliderScene(min, max, whole);
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
        Assert.Equal([expected], changes);
        // The graphics follow the corrected value, not the one asked for: 6.6 in 0 to 10 becomes
        // 7, so the fill ends and the handle stands at 0.7.
        var n = (expected - min) / (max - min);
        Assert.Equal(n, fill.anchorMax.X, 4);
        Assert.Equal(n, handle.anchorMin.X, 4);
        slider.value = set; // no change, no notice
        Assert.Single(changes);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        var (ui, slider, _, _, changes) = SliderScene(0, 100);
        // The track runs from -300 to 300, so -150 is (-150 + 300) / 600 = 0.25, or 25 in a range
        // of 0 to 100.
        ui.Press(ui.Pixel(new(-150, 0))); // a quarter along the track
        Assert.Equal(25, slider.value, 2);
        ui.Drag(ui.Pixel(new(150, 5)));
        Assert.Equal(75, slider.value, 2);
        ui.Drag(ui.Pixel(new(900, 5))); // beyond the end
        ui.Release(ui.Pixel(new(900, 5)));
        Assert.Equal(100, slider.value);
        // Three entries show that the release, at the same point as the last drag, sends no fourth
        // notice. Rounding hides small errors from the pixel conversion.
        Assert.Equal([25f, 75f, 100f], changes.Select(c => MathF.Round(c, 2)));
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer_and_code_may_set_it_quietly()
    {
        var (ui, slider, _, _, changes) = SliderScene(0, 100);
        slider.interactable = false;
        ui.Press(ui.Pixel(new(150, 0)));
        ui.Release(ui.Pixel(new(150, 0)));
        slider.SetValueWithoutNotify(40);
        Assert.Equal(40, slider.value);
        Assert.Empty(changes);
    }
}
