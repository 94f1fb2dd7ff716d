/*
 * Checks how a pointer press travels through a canvas tree: which graphic is hit, which handler
 * above it receives the press, and whether the press is marked as taken so the scene leaves it
 * alone. Tests build a tree with UiScene, tap at points given in canvas units from the screen
 * centre (y up), then read back a log or a counter. Press, Release and Frame each step the scene
 * once, and input set beforehand is handled inside that step. The backdrop logs on the press while
 * buttons log on the click, so a log entry also tells which phase arrived.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

/// <summary>Notes which presses reached the scene behind the canvas (what the game's own tap handling sees).</summary>
internal sealed class SceneTapProbe : Component
{
    public int Untaken;
    protected internal override void Update()
    {
        // Counts correctly only if the canvases are offered the press before components update in
        // the same step.
        if (Scene.Input.PointerPressed && !Scene.Input.PointerPressTaken) Untaken++;
    }
}

/// <summary>
/// Counts the two phases apart, so a press that arrives without its click shows up.
/// </summary>
internal sealed class ClickCounter : Component, IPointerClickHandler, IPointerDownHandler
{
    public int Downs, Clicks;
    public void OnPointerDown(PointerEventData eventData) => Downs++;
    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

public class PointerTests
{
    private static (UiScene Ui, List<string> Log) WithBackdrop()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Backdrop().pointerDown.AddListener(_ => log.Add("backdrop"));
        return (ui, log);
    }

    /// <summary>
    /// The Image gives the button its area to be hit: 200 × 100 centred on the given point, so x ±
    /// 100 and y ± 50. The tap points in the tests rely on these figures.
    /// </summary>
    private static Button AddButton(UiScene ui, string name, Vector2 at, List<string> log, Component? parent = null)
    {
        var image = ui.Image(name, at, new(200, 100), parent);
        var b = image.GameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_only_and_a_miss_falls_to_the_backdrop()
    {
        var (ui, log) = WithBackdrop();
        AddButton(ui, "Lower", Vector2.Zero, log);
        AddButton(ui, "Upper", new(50, 0), log); // later sibling, drawn on top where they overlap
        // Upper spans x from -50 to 150 and Lower from -100 to 100, so 60 lies in both and -80 in
        // Lower alone.
        ui.Tap(new(60, 0));
        ui.Tap(new(-80, 0));
        ui.Tap(new(0, 500));
        Assert.Equal(["Upper", "Lower", "backdrop"], log);
    }

    [Fact]
    public void Images_that_are_not_raycast_targets_let_presses_through()
    {
        var (ui, log) = WithBackdrop();
        AddButton(ui, "Button", Vector2.Zero, log);
        var label = ui.Image("Label", Vector2.Zero, new(400, 400));
        label.raycastTarget = false;
        var panel = ui.Image("Panel", new(0, 300), new(400, 100));
        panel.color = Color.Clear; // invisible, still blocks
        ui.Tap(Vector2.Zero);
        // Panel has no handler, yet the press stops there: the backdrop is its sibling, not its
        // ancestor, so nothing is logged.
        ui.Tap(new(0, 300));
        Assert.Equal(["Button"], log);
    }

    [Fact]
    public void A_disabled_button_takes_the_press_but_does_not_click()
    {
        var (ui, log) = WithBackdrop();
        var probe = ui.Canvas.GameObject.AddComponent<SceneTapProbe>();
        var b = AddButton(ui, "Button", Vector2.Zero, log);
        b.interactable = false;
        ui.Tap(Vector2.Zero);
        // Empty also means that the press did not slip through to the backdrop, which would have
        // logged it.
        Assert.Empty(log);
        Assert.Equal(0, probe.Untaken);
        b.interactable = true;
        ui.Tap(Vector2.Zero);
        Assert.Equal(["Button"], log);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_control_that_was_pressed()
    {
        var (ui, log) = WithBackdrop();
        AddButton(ui, "A", new(-200, 0), log);
        AddButton(ui, "B", new(200, 0), log);
        ui.Press(ui.Pixel(new(-200, 0)));
        ui.Release(ui.Pixel(new(200, 0)));
        Assert.Empty(log);
        ui.Press(ui.Pixel(new(-200, 0)));
        // A spans x from -300 to -100, so the pointer moves but stays on it until the release.
        ui.Drag(ui.Pixel(new(-150, 20)));
        ui.Release(ui.Pixel(new(-180, 10)));
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_clicks()
    {
        var (ui, log) = WithBackdrop();
        AddButton(ui, "A", Vector2.Zero, log);
        // Goes to the input directly because Press and Release of UiScene would each step a frame;
        // both events must survive until the one Frame below.
        ui.Scene.Input.PressPointer(ui.Pixel(Vector2.Zero));
        ui.Scene.Input.ReleasePointer(ui.Pixel(Vector2.Zero));
        ui.Frame();
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void The_press_goes_to_the_nearest_handler_above_the_hit_graphic()
    {
        var ui = new UiScene();
        var button = ui.Image("Button", Vector2.Zero, new(300, 300));
        var counter = button.GameObject.AddComponent<ClickCounter>();
        ui.Image("Icon", Vector2.Zero, new(100, 100), parent: button); // a child graphic, hit first
        ui.Tap(Vector2.Zero);
        Assert.Equal((1, 1), (counter.Downs, counter.Clicks));
    }

    [Fact]
    public void Presses_nobody_takes_reach_the_scene_and_taken_ones_do_not()
    {
        var ui = new UiScene();
        var probe = ui.Canvas.GameObject.AddComponent<SceneTapProbe>();
        ui.Image("Panel", Vector2.Zero, new(200, 200));
        ui.Tap(new(0, 600));
        ui.Tap(Vector2.Zero);
        // Panel takes the second press merely by being hit, without a handler; the tap 600 units
        // up is the one counted.
        Assert.Equal(1, probe.Untaken);
    }

    [Fact]
    public void Groups_that_do_not_block_let_presses_through_and_non_interactable_groups_disable_buttons()
    {
        var (ui, log) = WithBackdrop();
        // Stretched over the canvas by its anchors but without a graphic, so it cannot be hit
        // itself and just carries the group for the button below it.
        var overlay = ui.Rect("Overlay", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var b = AddButton(ui, "Button", Vector2.Zero, log, parent: overlay);
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        ui.Tap(Vector2.Zero);
        group.blocksRaycasts = true;
        group.interactable = false;
        ui.Tap(Vector2.Zero);
        Assert.False(b.IsInteractable());
        // The one entry comes from the first tap. On the second the button takes the press again,
        // although its group keeps it from clicking.
        Assert.Equal(["backdrop"], log);
    }

    [Fact]
    public void Masks_cut_presses_on_what_they_hide()
    {
        var (ui, log) = WithBackdrop();
        var viewport = ui.Rect("Viewport", new(0.5f), new(0.5f), Vector2.Zero, new(300, 300));
        viewport.GameObject.AddComponent<RectMask2D>();
        AddButton(ui, "Inside", new(0, 0), log, parent: viewport);
        // Spans y from 350 to 450, while the viewport ends at 150, so the mask hides all of it.
        AddButton(ui, "Outside", new(0, 400), log, parent: viewport);
        ui.Tap(Vector2.Zero);
        ui.Tap(new(0, 400));
        Assert.Equal(["Inside", "backdrop"], log);
    }

    [Fact]
    public void The_canvas_of_higher_sort_order_is_offered_the_press_first()
    {
        var (ui, log) = WithBackdrop();
        AddButton(ui, "Below", Vector2.Zero, log);
        var topGo = ui.Scene.CreateObject("Top");
        topGo.AddComponent<RectTransform>();
        var top = topGo.AddComponent<Canvas>();
        top.sortingOrder = 10;
        var popup = ui.Rect("Popup", new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), parent: top);
        popup.GameObject.AddComponent<Image>();
        popup.GameObject.AddComponent<Button>().onClick.AddListener(() => log.Add("Popup"));
        ui.Tap(Vector2.Zero);
        top.sortingOrder = -1;
        ui.Tap(Vector2.Zero);
        topGo.SetActive(false);
        Assert.Equal(["Popup", "Below"], log);
        // Deactivating a canvas must also take it off the handler list, or it would still be
        // offered presses.
        Assert.DoesNotContain(top, ui.Scene.InputHandlers);
    }

    [Fact]
    public void Scaled_to_zero_and_inactive_controls_are_not_hit()
    {
        var (ui, log) = WithBackdrop();
        var shrunk = AddButton(ui, "Shrunk", new(0, 200), log);
        // The button shrinks to a point exactly where the tap lands, so this tests a collapsed
        // shape and not a near miss.
        shrunk.Transform.LocalScale = new Vector3(0, 0, 1);
        var hidden = AddButton(ui, "Hidden", new(0, -200), log);
        hidden.GameObject.SetActive(false);
        ui.Tap(new(0, 200));
        ui.Tap(new(0, -200));
        Assert.Equal(["backdrop", "backdrop"], log);
    }

    [Fact]
    public void Pressed_buttons_are_tinted_and_disabled_ones_greyed_without_touching_their_colour()
    {
        var ui = new UiScene();
        var image = ui.Image("Button", Vector2.Zero, new(200, 100));
        image.color = new Color(1, 0, 0);
        var b = image.GameObject.AddComponent<Button>();
        // Without a fade the tint is complete in the frame that changes the state, so exact
        // colours can be compared.
        b.colors = new ColorBlock { fadeDuration = 0 };
        ui.Frame();
        Color Drawn()
        {
            ui.Canvas.UpdateLayout(); // as the renderer does before drawing
            // Single throws unless the image yields exactly one draw item.
            return ui.Canvas.Items.Single(i => i.Source == image).Color;
        }
        Assert.Equal(new Color(1, 0, 0), Drawn());
        ui.Press(ui.Pixel(Vector2.Zero));
        Assert.Equal(new Color(0.78f, 0, 0), Drawn());
        ui.Release(ui.Pixel(Vector2.Zero));
        b.interactable = false;
        ui.Frame();
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), Drawn());
        Assert.Equal(new Color(1, 0, 0), image.color);
    }

    [Fact]
    public void Scripts_find_a_control_by_its_screen_centre()
    {
        var ui = new UiScene(1920, 1080);
        var rt = ui.Rect("Play", new(0.5f, 0), new(0.5f, 0), new(0, 200), new(400, 160));
        IScreenRect target = rt;
        Assert.True(target.TryGetScreenCenter(out var c));
        Assert.Equal(960, c.X, 2);
        // A canvas unit is 0.5625 pixels here (1080 / 1920), so 200 units up from the bottom are
        // 112.5 pixels; pixels count from the top, which gives 967.5.
        Assert.Equal(1080 - 200 * 0.5625f, c.Y, 2);
        rt.GameObject.SetActive(false);
        Assert.False(target.TryGetScreenCenter(out _));
    }
}
