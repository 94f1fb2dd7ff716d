/*
 * Tests a panel that turns an options object's annotated members into rows of sliders and actions.
 * OptionsModel.Read produces the entries by reflection, and its tests cover the order, the ranges
 * and the errors for members that cannot be shown. The panel tests then put an OptionsPanel on a
 * canvas, give it a target and drive it with simulated keys, clicks, drags and wheel turns. The
 * options objects keep their values in public fields, so a test can check a change without going
 * through the panel or alter a value behind its back. Input takes effect in the frame loop, which
 * is why the helpers run frames around it.
 */
using System.Reflection;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;

namespace Upright.Tests.Engine.UI;

/// <summary>An options object as a game would write one: two categories, a float, an int, two actions, a hidden member.</summary>
internal sealed class SampleOptions
{
    /// <summary>
    /// The fields carry no category and so give no rows; they let the tests see or change the
    /// stored value directly.
    /// </summary>
    public float speed = 2f;
    public int count = 3;
    public readonly List<string> ran = [];

    /// <summary>
    /// The keyboard step of a float is a fiftieth of its range: (5 - 1) / 50 = 0.08.
    /// </summary>
    [Category("Motion"), DisplayName("Speed"), Range(1, 5)]
    public float Speed { get => speed; set => speed = value; }

    /// <summary>
    /// An int steps by 1 whatever its range.
    /// </summary>
    [Category("Motion"), DisplayName("Count"), Range(1, 4)]
    public int Count { get => count; set => count = value; }

    /// <summary>No category: not shown.</summary>
    public float Hidden { get; set; }

    /// <summary>
    /// Declared before Nudge but listed after it, because its category first appears later.
    /// </summary>
    [Category("Tools"), DisplayName("Reset All")]
    public void Reset() => ran.Add(nameof(Reset));

    [Category("Motion")]
    public void Nudge() => ran.Add(nameof(Nudge));

    public void NotShown() => ran.Add(nameof(NotShown));
}

/// <summary>
/// The classes from here to ReadOnlyOption each break one rule for an option, and the table of
/// error messages below uses one instance of each.
/// </summary>
internal sealed class NoRange
{
    [Category("A")] public float X { get; set; }
}

internal sealed class TextRange
{
    [Category("A"), Range(0, 1)] public string X { get; set; } = "";
}

/// <summary>
/// The minimum equals the maximum, which leaves a slider nothing to move over.
/// </summary>
internal sealed class EmptyRange
{
    [Category("A"), Range(2, 2)] public float X { get; set; }
}

internal sealed class ActionWithArgument
{
    [Category("A")] public void Go(int times) { }
}

internal sealed class ReadOnlyOption
{
    [Category("A"), Range(0, 1)] public float X => 0;
}

public sealed class OptionsModelTests
{
    /// <summary>
    /// Categories keep the order in which they first appear, and a later member joins its
    /// category's group. That moves Nudge up beside Speed and Count, ahead of Reset.
    /// </summary>
    [Fact]
    public void Members_are_grouped_by_category_in_the_order_they_first_appear()
    {
        var entries = OptionsModel.Read(new SampleOptions());

        Assert.Equal(["Speed", "Count", "Nudge", "Reset"], entries.Select(e => e.Member));
        Assert.Equal(["Motion", "Motion", "Motion", "Tools"], entries.Select(e => e.Category));
        // Without a display name a row is called by its member.
        Assert.Equal(["Speed", "Count", "Nudge", "Reset All"], entries.Select(e => e.DisplayName));
        Assert.Equal([false, false, true, true], entries.Select(e => e.IsAction));
        var count = entries[1];
        Assert.True(count.WholeNumbers);
        Assert.Equal((1f, 4f, 1f), (count.Min, count.Max, count.Step));
        Assert.Equal(0.08f, entries[0].Step, 5);
    }

    /// <summary>
    /// Values outside 1 to 5 go to the nearer end. NaN needs its own handling, since comparisons
    /// with it are false and an ordinary clamp would let it through; it becomes the minimum. 3.25
    /// is not a whole number of 0.08 steps from 1, which shows that writing does not snap to the
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(9f, 5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(3.25f, 3.25f)]
    public void A_value_written_through_an_entry_is_kept_in_its_range(float written, float stored)
    {
        var options = new SampleOptions();
        OptionsModel.Read(options)[0].SetValue(written);
        Assert.Equal(stored, options.speed);
    }

    [Fact]
    public void Whole_number_options_are_rounded_and_read_back_as_they_are()
    {
        var options = new SampleOptions();
        var count = OptionsModel.Read(options)[1];
        count.SetValue(2.6f);
        Assert.Equal(3, options.count);
        // Changed behind the entry after it was read: the entry fetches the current value and
        // keeps no copy.
        options.count = 4;
        Assert.Equal(4f, count.Value);
    }

    /// <summary>
    /// The messages name the type and the member, so the author of an options class can find the
    /// mistake from the text alone.
    /// </summary>
    public static TheoryData<object, string> Unshowable => new()
    {
        { new NoRange(), "NoRange.X: an option needs a [Range]" },
        { new TextRange(), "TextRange.X: a ranged option is a float or an int, not String" },
        { new EmptyRange(), "EmptyRange.X: the range [2, 2] is empty" },
        { new ActionWithArgument(), "ActionWithArgument.Go: an action takes nothing and returns nothing" },
        { new ReadOnlyOption(), "ReadOnlyOption.X: an option needs a public getter and setter" },
    };

    [Theory]
    [MemberData(nameof(Unshowable))]
    public void A_member_that_cannot_be_shown_is_named_in_the_error(object options, string message)
    {
        // Read as its own type, as a caller that holds it typed would.
        var read = typeof(OptionsModel).GetMethod(nameof(OptionsModel.Read))!.MakeGenericMethod(options.GetType());
        // Without DoNotWrapExceptions, reflection would wrap the error in a
        // TargetInvocationException and the type check would fail.
        var e = Assert.Throws<ArgumentException>(() => read.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [options], null));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Read checks its type argument against the object's actual type. Taken as Object, the options
    /// would have no annotated members and the result would be an empty panel with no hint why.
    /// </summary>
    [Fact]
    public void An_options_object_passed_as_a_base_type_is_refused_rather_than_shown_without_its_members()
    {
        var e = Assert.Throws<ArgumentException>(() => OptionsModel.Read<object>(new SampleOptions()));
        Assert.Equal("pass the options object as its own type (SampleOptions), not as Object", e.Message);
    }
}

/// <summary>The panel on a 540×960 canvas, driven by keys and the pointer through the frame loop.</summary>
public sealed class OptionsPanelTests
{
    private readonly UiScene ui = new();
    private readonly SampleOptions options = new();
    private readonly OptionsPanel panel;

    /// <summary>
    /// The test framework creates a new instance for each test, so a test starts with a closed
    /// panel and the options' initial values. The last frame lets the panel take up its target
    /// before any input.
    /// </summary>
    public OptionsPanelTests()
    {
        var go = ui.Scene.CreateObject("Options", ui.Canvas.Transform);
        panel = go.AddComponent<OptionsPanel>();
        // The prefix marks text that went through the word lookup, so a test can tell it from a
        // name shown directly.
        panel.UseWords(name => "~" + name);
        panel.SetTarget(options);
        ui.Frame();
    }

    private GameObject Row(string member) => panel.RowOf(member)!;

    /// <summary>
    /// The frame after the release matters: without it a second Hit of the same key would look like
    /// one long press and not count as a new one.
    /// </summary>
    private void Hit(Key key)
    {
        ui.Scene.Input.PressKey(key);
        ui.Frame();
        ui.Scene.Input.ReleaseKey(key);
        ui.Frame();
    }

    /// <summary>
    /// Aims at the centre of the target as it is laid out now. A target scrolled or placed off
    /// screen fails here with its path, not later with a puzzling result.
    /// </summary>
    private void Click(GameObject target)
    {
        Assert.True(target.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at), $"{target.Transform.Path} is not on screen");
        ui.Press(at);
        ui.Release(at);
    }

    private string Shown(string member) => Row(member).Transform.Find("Value")!.GameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Objects in the hierarchy are named after the member (Reset), while the text on the row uses
    /// the display name (Reset All), so paths stay the same when a label is reworded or translated.
    /// </summary>
    [Fact]
    public void It_opens_and_closes_with_its_key_and_shows_rows_named_after_their_members()
    {
        Assert.False(panel.IsOpen);
        Hit(Key.F1);
        Assert.True(panel.IsOpen);
        Assert.True(Row("Speed").ActiveInHierarchy);
        Assert.Equal("Canvas/Options/View/Viewport/Content/Reset", Row("Reset").Transform.Path);
        // Names go through the word lookup; so do the category headers.
        Assert.Equal("~Reset All", Row("Reset").Transform.Find("Name")!.GameObject.GetComponent<Text>()!.text);
        Assert.NotNull(ui.Scene.FindPath("Canvas/Options/View/Viewport/Content/Category Tools"));
        Assert.Equal("2", Shown("Speed"));
        Hit(Key.F1);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Keys_select_rows_step_values_and_run_actions_only_while_open()
    {
        // The panel is still closed here, so neither key may reach the options.
        Hit(Key.Right);
        Hit(Key.Enter);
        Assert.Equal(2f, options.speed);

        Hit(Key.F1);
        Hit(Key.Right);
        Assert.Equal(2.08f, options.speed, 4);
        Assert.Equal("2.08", Shown("Speed"));
        Hit(Key.Up); // already the first row
        Hit(Key.Enter); // a slider row has no action
        Assert.Empty(options.ran);

        // Moves to Count, which goes from 3 to 2 to 1; the third press has nowhere to go.
        Hit(Key.Down);
        Hit(Key.Left);
        Hit(Key.Left);
        Hit(Key.Left); // stops at the bottom of the range
        Assert.Equal(1, options.count);

        Hit(Key.Down);
        Hit(Key.Enter);
        Hit(Key.Down);
        Hit(Key.Down); // past the last row
        Hit(Key.Right); // an action does not step
        Hit(Key.Enter);
        Assert.Equal(["Nudge", "Reset"], options.ran);
        // Selection counts rows and skips category headers: Speed 0, Count 1, Nudge 2, Reset 3.
        // The extra press of Down did not wrap around to the top.
        Assert.Equal(3, panel.Selected);
    }

    /// <summary>
    /// The panel and the list both listen for the arrows. The open panel must win, or adjusting a
    /// value would also turn the page beneath it.
    /// </summary>
    [Fact]
    public void While_open_the_arrows_are_the_panels_and_a_page_list_under_it_does_not_turn()
    {
        var viewport = ui.Rect("Viewport", new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        var list = viewport.GameObject.AddComponent<PageList>();
        list.Delegate = new ProbeSource(PageListTests.CellTemplate, 3, 400);
        ui.Frame();
        Hit(Key.F1);
        Hit(Key.Right);
        Assert.Equal(2.08f, options.speed, 4);
        Assert.Equal(0, list.TargetCellIndex);
        // Closed, the list has the arrows again.
        Hit(Key.F1);
        Hit(Key.Right);
        Assert.Equal(1, list.TargetCellIndex);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        Hit(Key.F1);
        ui.Scene.Input.PressKey(Key.Right);
        // 60 frames are about one second. One step comes at once and about (1 - 0.4) / 0.06 = 10
        // more follow, near 11 in all; the range below leaves room for repeats that fall on either
        // side of a frame.
        ui.Scene.Step(60);
        ui.Scene.Input.ReleaseKey(Key.Right);
        ui.Frame();
        // One step at once, then one about every 0.06 s after the first 0.4 s.
        Assert.InRange(options.speed, 2f + 9 * 0.08f, 2f + 12 * 0.08f);
    }

    [Fact]
    public void Clicks_run_actions_and_step_values_and_select_the_row()
    {
        Hit(Key.F1);
        Click(Row("Reset"));
        Assert.Equal(["Reset"], options.ran);
        Assert.Equal(3, panel.Selected);

        // Count goes from 3 to 4, its maximum, so the second click changes nothing and Minus then
        // brings it back to 3.
        Click(Row("Count").Transform.Find("Plus")!.GameObject);
        Assert.Equal(4, options.count);
        Assert.Equal(1, panel.Selected);
        Click(Row("Count").Transform.Find("Plus")!.GameObject);
        Assert.Equal(4, options.count);
        Click(Row("Count").Transform.Find("Minus")!.GameObject);
        Assert.Equal("3", Shown("Count"));
    }

    [Fact]
    public void Pressing_the_slider_sets_the_value_where_it_was_pressed()
    {
        Hit(Key.F1);
        var slider = Row("Speed").Transform.Find("Slider")!.GameObject.GetComponent<RectTransform>()!;
        var box = slider.screenRect;
        // Three quarters along a range of 1 to 5 is 1 + 0.75 × 4 = 4.
        ui.Press(new Vector2(box.xMin + box.width * 0.75f, box.center.Y));
        ui.Release(new Vector2(box.xMin + box.width * 0.75f, box.center.Y));
        Assert.Equal(4f, options.speed, 2);
        Assert.Equal("4", Shown("Speed"));
    }

    [Fact]
    public void A_value_changed_elsewhere_shows_on_the_next_frame()
    {
        Hit(Key.F1);
        // Written straight to the fields, so nothing notifies the panel; it has to read the values
        // again during its frame.
        options.speed = 4.5f;
        options.count = 2;
        ui.Frame();
        Assert.Equal("4.5", Shown("Speed"));
        Assert.Equal("2", Shown("Count"));
        Assert.Equal(4.5f, Row("Speed").Transform.Find("Slider")!.GameObject.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void Closing_from_its_own_button_leaves_the_rows_as_they_are()
    {
        Hit(Key.F1);
        Click(ui.Scene.FindPath("Canvas/Options/View/Close")!);
        Assert.False(panel.IsOpen);
        // The click that closes the panel must not also run an action row.
        Assert.Empty(options.ran);
    }
}

/// <summary>Many rows in a short window: the panel scrolls.</summary>
public sealed class OptionsPanelScrollTests
{
    internal sealed class ManyOptions
    {
        /// <summary>
        /// One array behind the sliders lets a test check in a single pass that scrolling moved
        /// none of them.
        /// </summary>
        public readonly float[] values = new float[12];

        [Category("A"), Range(0, 1)] public float V0 { get => values[0]; set => values[0] = value; }
        [Category("A"), Range(0, 1)] public float V1 { get => values[1]; set => values[1] = value; }
        [Category("A"), Range(0, 1)] public float V2 { get => values[2]; set => values[2] = value; }
        [Category("A"), Range(0, 1)] public float V3 { get => values[3]; set => values[3] = value; }
        [Category("B"), Range(0, 1)] public float V4 { get => values[4]; set => values[4] = value; }
        [Category("B"), Range(0, 1)] public float V5 { get => values[5]; set => values[5] = value; }
        [Category("B"), Range(0, 1)] public float V6 { get => values[6]; set => values[6] = value; }
        [Category("B"), Range(0, 1)] public float V7 { get => values[7]; set => values[7] = value; }
        [Category("C"), Range(0, 1)] public float V8 { get => values[8]; set => values[8] = value; }
        [Category("C"), Range(0, 1)] public float V9 { get => values[9]; set => values[9] = value; }
        [Category("C"), Range(0, 1)] public float V10 { get => values[10]; set => values[10] = value; }
        [Category("C"), Range(0, 1)] public float V11 { get => values[11]; set => values[11] = value; }
        public int Runs;
        [Category("C")] public void Last() => Runs++;
    }

    private readonly UiScene ui = new(1920, 1080);
    private readonly ManyOptions options = new();
    private readonly OptionsPanel panel;

    /// <summary>
    /// Opens the panel directly and not by its key, as these tests are about scrolling.
    /// </summary>
    public OptionsPanelScrollTests()
    {
        panel = ui.Scene.CreateObject("Options", ui.Canvas.Transform).AddComponent<OptionsPanel>();
        panel.SetTarget(options);
        panel.Open();
        ui.Frame();
    }

    /// <summary>
    /// True if the whole row lies within the viewport. The half pixel allows for rounding where a
    /// row is scrolled exactly to an edge.
    /// </summary>
    private bool Visible(string member)
    {
        var row = panel.RowOf(member)!.GetComponent<RectTransform>()!.screenRect;
        var port = ui.Scene.FindPath("Canvas/Options/View/Viewport")!.GetComponent<RectTransform>()!.screenRect;
        return row.yMin >= port.yMin - 0.5f && row.yMax <= port.yMax + 0.5f;
    }

    [Fact]
    public void The_keyboard_selection_is_scrolled_into_view_both_ways()
    {
        Assert.True(panel.MaxScroll > 0);
        Assert.False(Visible("Last"));
        // Twelve sliders and one action make rows 0 to 12, so twelve steps from row 0 end on Last.
        for (var i = 0; i < 12; i++) panel.Select(panel.Selected + 1);
        ui.Frame();
        Assert.True(Visible("Last"));
        // Showing the last row takes the full scroll distance.
        Assert.Equal(panel.MaxScroll, panel.Scroll, 1);
        // Off the screen's edge, a row cannot be pressed; in view, it can.
        Assert.True(panel.RowOf("Last")!.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at));
        ui.Press(at);
        ui.Release(at);
        Assert.Equal(1, options.Runs);

        panel.Select(0);
        ui.Frame();
        // Selecting the first row goes back all the way to the start, not merely far enough to
        // show part of the list.
        Assert.Equal(0f, panel.Scroll);
        Assert.True(Visible("V0"));
    }

    [Fact]
    public void A_row_or_a_control_in_it_can_be_scrolled_into_view_without_selecting_it()
    {
        // Passing a control inside the row must bring its whole row into view. The position is
        // checked without running a frame, so the scroll has to apply at once.
        panel.ScrollIntoView(panel.RowOf("V11")!.Transform.Find("Plus")!);
        Assert.True(Visible("V11"));
        Assert.Equal(0, panel.Selected);
        panel.ScrollIntoView(panel.RowOf("V4")!.Transform);
        Assert.True(Visible("V4"));
    }

    /// <summary>
    /// Scrolling has to stop at both ends, and a drag that scrolls must not change a value on its
    /// way.
    /// </summary>
    [Fact]
    public void The_wheel_and_a_drag_scroll_within_the_rows()
    {
        // A negative wheel amount moves towards the later rows. The following turn of 10 the other
        // way is more than was scrolled and has to stop at 0.
        ui.Scene.Input.Scroll(-2);
        ui.Frame();
        Assert.Equal(2 * OptionsPanel.WheelStep, panel.Scroll, 1);
        ui.Scene.Input.Scroll(10);
        ui.Frame();
        Assert.Equal(0f, panel.Scroll);

        // Between two rows, a drag upwards moves the rows up with the pointer, no further than the last.
        var port = ui.Scene.FindPath("Canvas/Options/View/Viewport")!.GetComponent<RectTransform>()!.screenRect;
        // A header holds no slider or button, so a drag starting on it can only scroll.
        var header = ui.Scene.FindPath("Canvas/Options/View/Viewport/Content/Category B")!.GetComponent<RectTransform>()!.screenRect;
        var from = new Vector2(port.center.X, header.center.Y);
        ui.Press(from);
        ui.Drag(from - new Vector2(0, 40));
        ui.Drag(from - new Vector2(0, 100));
        ui.Release(from - new Vector2(0, 100));
        // The drag is 100 window pixels, while the scroll is kept in canvas units, hence the
        // division. The full distance from the press counts, including the first move.
        Assert.Equal(100 / ui.Canvas.scaleFactor, panel.Scroll, 1);
        Assert.All(options.values, v => Assert.Equal(0f, v));

        ui.Scene.Input.Scroll(-100);
        ui.Frame();
        Assert.Equal(panel.MaxScroll, panel.Scroll, 1);
    }

    [Fact]
    public void A_taller_window_needs_less_scrolling()
    {
        ui.Scene.Input.Scroll(-100);
        ui.Frame();
        var landscape = panel.Scroll;
        // The scroll was at the old maximum. When the limit shrinks it must be pulled in with it,
        // or empty space would show below the last row.
        ui.Resize(540, 2400);
        ui.Frame();
        Assert.True(panel.MaxScroll < landscape);
        Assert.Equal(panel.MaxScroll, panel.Scroll, 1);
    }
}
