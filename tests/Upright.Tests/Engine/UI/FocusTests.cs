/*
 * Checks keyboard and gamepad focus at two levels. FocusOrderTests passes plain rectangles to
 * FocusOrder, with y growing downwards, to test the reading order and the choice of the nearest
 * neighbour. FocusNavigatorTests drives whole scenes, with y growing upwards, through a small Menu
 * whose buttons record their clicks. Its Key and Pad helpers press and release across frames,
 * after which the tests look at the ring, the focused control and the clicks. SubmitProbe plays
 * the part of game code, to show which submits get past the controls.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class FocusOrderTests
{
    // A menu: a top row of two, a wide button under it, a bottom row of three.
    private static readonly Rect[] menu =
    [
        new(400, 20, 80, 80),   // 0 settings, top right
        new(20, 30, 120, 60),   // 1 gems, top left, a little lower
        new(100, 600, 340, 90), // 2 play
        new(40, 780, 100, 100), // 3 shop
        new(220, 780, 100, 100),// 4 endless
        new(400, 790, 100, 100),// 5 share
    ];

    [Fact]
    public void Tab_reads_the_controls_row_by_row_and_left_to_right()
    {
        // Rows need not line up exactly: settings and gems start at y 20 and 30 and still form one
        // row, so gems comes first by its smaller x. Share, 10 lower than its neighbours, stays in
        // the bottom row.
        Assert.Equal([1, 0, 2, 3, 4, 5], FocusOrder.Reading(menu));
        Assert.Empty(FocusOrder.Reading([]));
    }

    [Theory]
    [InlineData(2, 0, 1, 4)]    // play, down: the one straight under it
    [InlineData(4, 1, 0, 5)]    // endless, right
    [InlineData(4, -1, 0, 3)]   // endless, left
    [InlineData(3, 0, -1, 2)]   // shop, up: play, though it is not straight above
    [InlineData(2, 0, -1, 0)]   // play, up: settings, the nearer of the two
    [InlineData(5, 1, 0, -1)]   // share, right: nothing there, the focus stays
    [InlineData(0, 0, -1, -1)]  // settings, up: nothing
    public void An_arrow_goes_to_the_nearest_control_that_way(int from, float dx, float dy, int expected)
    {
        // The result is an index into the menu, or -1 when nothing lies that way. From play's
        // centre (270, 645), settings is 170 to the side and gems 190 at equal height, so up picks
        // settings.
        Assert.Equal(expected, FocusOrder.Nearest(menu[from], new Vector2(dx, dy), menu, skip: from));
    }
}

public class FocusNavigatorTests
{
    /// <summary>
    /// One button on top, two side by side in the middle and one at the bottom, so the reading
    /// order is Top, Left, Right, Back and each arrow has a clear target.
    /// </summary>
    private sealed class Menu
    {
        public readonly UiScene Ui = new();
        public readonly List<string> Clicks = [];
        public readonly Button Top, Left, Right, Back;

        public Menu()
        {
            Top = Add("Top", new(0, 300));
            Left = Add("Left", new(-150, 0));
            Right = Add("Right", new(150, 0));
            Back = Add("Back", new(0, -300));
            // This component makes Back the button that Escape and pad B press.
            Back.GameObject.AddComponent<CancelButton>();
        }

        public Button Add(string name, Vector2 at, Component? parent = null)
        {
            var image = Ui.Image(name, at, new(200, 100), parent);
            var b = image.GameObject.AddComponent<Button>();
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public FocusNavigator Nav => FocusNavigator.Of(Ui.Scene);

        /// <summary>
        /// The first frame sees the key go down and the second sees it released, so calling this
        /// twice with one key counts as two separate presses.
        /// </summary>
        public void Key(Key key)
        {
            Ui.Scene.Input.PressKey(key);
            Ui.Frame();
            Ui.Scene.Input.ReleaseKey(key);
            Ui.Frame();
        }

        public void Pad(PadButton button)
        {
            Ui.Scene.Input.PressPad(button);
            Ui.Frame();
            Ui.Scene.Input.ReleasePad(button);
            Ui.Frame();
        }
    }

    [Fact]
    public void The_first_move_shows_the_ring_and_the_next_ones_move_it()
    {
        var m = new Menu();
        m.Ui.Frame();
        Assert.False(m.Nav.RingVisible);
        m.Key(Key.Tab);
        Assert.True(m.Nav.RingVisible);
        // The first Tab only shows the ring on the first control. Moving starts with the second.
        Assert.Same(m.Top, m.Nav.Focused);
        m.Key(Key.Tab);
        Assert.Same(m.Left, m.Nav.Focused);
        m.Key(Key.Right);
        Assert.Same(m.Right, m.Nav.Focused);
        m.Pad(PadButton.Down);
        Assert.Same(m.Back, m.Nav.Focused);
        m.Key(Key.Tab); // round to the start
        Assert.Same(m.Top, m.Nav.Focused);
        Assert.Empty(m.Clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_submit_presses_the_focused_control_and_no_one_else_sees_it(Key key)
    {
        var m = new Menu();
        m.Key(Key.Tab);
        m.Key(Key.Tab);
        var seen = false;
        // The probe acts only when its Update still finds the submit pressed, so it stays silent
        // if the focused button has used the press up.
        m.Ui.Scene.CreateObject("Game").AddComponent<SubmitProbe>().Seen = () => seen = true;
        m.Key(key);
        Assert.Equal(["Left"], m.Clicks);
        Assert.False(seen, "the game saw a submit that a control took");
    }

    [Fact]
    public void Without_the_ring_a_submit_is_left_to_the_game_and_a_pointer_press_hides_the_ring()
    {
        var m = new Menu();
        var seen = 0;
        m.Ui.Scene.CreateObject("Game").AddComponent<SubmitProbe>().Seen = () => seen++;
        m.Pad(PadButton.A);
        // One press counts once although Pad runs two frames, so the submit is reported for a
        // single frame.
        Assert.Equal(1, seen);
        m.Key(Key.Tab);
        // The point lies between the middle row, which ends at y -50, and Back, which begins at
        // -250, so the press hits no button and only hides the ring.
        m.Ui.Tap(new Vector2(0, -150)); // on nothing
        Assert.False(m.Nav.RingVisible);
        m.Key(Key.Space);
        Assert.Equal(2, seen);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Escape_presses_the_back_control_whether_or_not_the_ring_shows()
    {
        var m = new Menu();
        m.Key(Key.Escape);
        m.Pad(PadButton.B);
        Assert.Equal(["Back", "Back"], m.Clicks);
        m.Back.interactable = false;
        // With Back not interactable the key does nothing, so the count stays at two.
        m.Key(Key.Escape);
        Assert.Equal(2, m.Clicks.Count);
    }

    [Fact]
    public void Covered_hidden_and_disabled_controls_cannot_take_the_focus()
    {
        var m = new Menu();
        m.Right.interactable = false;
        m.Top.GameObject.SetActive(false);
        // A dialog over the left button: its dim blocks presses there, and its own button is on top.
        var dim = m.Ui.Image("Dim", new(-150, 0), new(300, 200));
        var ok = m.Add("Ok", new(0, 0), parent: dim);
        m.Ui.Frame();
        // Right is not interactable, Top is inactive, and the dim spans x -300 to 0 and so covers
        // Left, which spans -250 to -50. Ok comes first because it stands higher than Back.
        Assert.Equal([ok, m.Back], m.Nav.Focusable);
    }

    [Fact]
    public void The_ring_goes_away_with_its_control_and_the_next_move_starts_again_from_the_top()
    {
        var m = new Menu();
        m.Key(Key.Tab);
        m.Key(Key.Tab);
        m.Left.GameObject.SetActive(false);
        m.Ui.Frame();
        Assert.False(m.Nav.TryGetRing(out _));
        m.Key(Key.Down);
        // Moving down from where Left was would have reached Back. Landing on Top shows that the
        // old place is forgotten.
        Assert.Same(m.Top, m.Nav.Focused);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider()
    {
        var m = new Menu();
        var track = m.Ui.Image("Slider", new(0, -150), new(300, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 5;
        // Focusing from code counts as a first move: the very next arrow already changes the
        // value. The three keys take it from 5 to 6, 7 and back to 6.
        m.Nav.Focus(slider);
        m.Key(Key.Right);
        m.Key(Key.Right);
        m.Key(Key.Left);
        Assert.Equal(6, slider.value);
        Assert.Same(slider, m.Nav.Focused);
        // Only left and right belong to the slider. Down still leaves it for the button below.
        m.Key(Key.Down);
        Assert.Same(m.Back, m.Nav.Focused);
    }

    [Fact]
    public void An_open_options_panel_keeps_the_arrows_and_enter_for_its_own_rows()
    {
        var m = new Menu();
        var panel = m.Ui.Scene.CreateObject("Options", m.Ui.Canvas.Transform).AddComponent<OptionsPanel>();
        panel.UseWords(name => name);
        panel.SetTarget(new SampleOptions());
        panel.Open();
        m.Ui.Frame();
        // Without the panel, Tab would show the ring and Escape would click Back, so both checks
        // below fail if the navigator acts while the panel is open.
        m.Key(Key.Tab);
        m.Key(Key.Down);
        m.Key(Key.Escape);
        Assert.False(m.Nav.RingVisible);
        Assert.Empty(m.Clicks);
        panel.Close();
        m.Key(Key.Tab);
        Assert.True(m.Nav.RingVisible);
    }

    /// <summary>
    /// Reads the submit in Update as game code would, and calls Seen once for each frame in which
    /// it is still there.
    /// </summary>
    private sealed class SubmitProbe : Component
    {
        public Action Seen = () => { };

        protected internal override void Update()
        {
            if (Scene.Input.SubmitPressed) Seen();
        }
    }
}
