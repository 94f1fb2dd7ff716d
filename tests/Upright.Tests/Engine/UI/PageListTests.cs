/*
 * Tests a horizontally paged list that makes views only for the cells inside its viewport and
 * reuses those that leave it. The list asks a data source for its cell count, sizes and views; the
 * probe types record those requests and what the views were bound to. Make builds the scene, and
 * the tests then turn pages by drag, key, wheel or code and run frames until the movement settles.
 * They mostly compare the scroll position with a whole number of pages and the recorded snap
 * events with the expected pages. Drags are given in window pixels, and at this window's scale one
 * pixel is two canvas units.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

/// <summary>A cell view that counts how often it was bound and clicked.</summary>
internal sealed class ProbeCell : PageListCell, IPointerClickHandler
{
    /// <summary>
    /// -1 means never bound, as data indices start at 0.
    /// </summary>
    public int Shown = -1;
    public int Refreshed;
    public List<int> Clicks = [];
    /// <summary>
    /// Records the index bound at the moment of the click, because a reused view stands for
    /// different cells over time.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Clicks.Add(Shown);
    public override void RefreshCellView() => Refreshed++;
}

/// <summary>Pages of one width from one template; remembers what the list asked for.</summary>
internal sealed class ProbeSource(ObjectTemplate template, int count, float size) : IPageListDataSource
{
    /// <summary>
    /// Kept in the order of the requests, so a test can spot a cell that was bound twice or never
    /// needed.
    /// </summary>
    public List<int> Asked = [];
    public int GetNumberOfCells(PageList list) => count;
    public float GetCellViewSize(PageList list, int dataIndex) => size;

    /// <summary>
    /// The view may be new or taken back from a cell that left the viewport, so whatever depends on
    /// the index has to be set again on each call.
    /// </summary>
    public PageListCell GetCellView(PageList list, int dataIndex, int cellIndex)
    {
        Asked.Add(dataIndex);
        var view = (ProbeCell)list.GetCellView(template);
        view.Shown = dataIndex;
        view.GameObject.Name = "Cell " + dataIndex;
        return view;
    }
}

public class PageListTests
{
    /// <summary>
    /// One page in canvas units, equal to the viewport's width: 500 window pixels.
    /// </summary>
    private const float Page = 1000;

    /// <summary>
    /// Shared with the options panel tests, which put a page list under the panel.
    /// </summary>
    internal static readonly ObjectTemplate CellTemplate = new("test/cell.json", new TemplateNode
    {
        Name = "Cell",
        Components = { new ComponentSpec(typeof(RectTransform)), new ComponentSpec(typeof(Image)), new ComponentSpec(typeof(ProbeCell)) },
    });

    /// <summary>A viewport one page wide in the middle of a 540×960 window (half a pixel a unit), with a backdrop behind.</summary>
    private static (UiScene Ui, PageList List, ProbeSource Source, List<(int Cell, int Data)> Snaps) Make(int pages = 5, float spacing = 0)
    {
        var ui = new UiScene();
        ui.Backdrop();
        var viewport = ui.Rect("Viewport", new(0.5f), new(0.5f), Vector2.Zero, new(Page, 600));
        viewport.GameObject.AddComponent<Image>().color = Color.Clear;
        var list = viewport.GameObject.AddComponent<PageList>();
        list.spacing = spacing;
        var source = new ProbeSource(CellTemplate, pages, Page);
        var snaps = new List<(int, int)>();
        // Subscribed before the data source is set, so a snap reported during the first load would
        // be recorded too. The check inside makes sure the view passed along is the one bound to
        // the reported index.
        list.cellViewSnapped += (l, cell, data, view) =>
        {
            Assert.Equal(data, ((ProbeCell)view).Shown);
            snaps.Add((cell, data));
        };
        list.Delegate = source;
        ui.Frame();
        return (ui, list, source, snaps);
    }

    /// <summary>
    /// Sorted, so the tests do not depend on the order in which views were added or reused.
    /// </summary>
    private static int[] Shown(PageList list) => list.ActiveCellViews.Select(c => ((ProbeCell)c).Shown).Order().ToArray();

    /// <summary>Presses in the middle, moves by that many window pixels over some frames and lets go.</summary>
    private static void Swipe(UiScene ui, float pixels, int frames)
    {
        var from = ui.Pixel(Vector2.Zero);
        ui.Press(from);
        // Even steps give a constant speed of pixels / frames, which decides between a slow drag
        // and a fling: -200 over 60 frames is about 3 pixels a frame, -120 over 2 is 60.
        for (var i = 1; i <= frames; i++) ui.Drag(from + new Vector2(pixels * i / frames, 0));
        ui.Release(from + new Vector2(pixels, 0));
    }

    /// <summary>
    /// 30 frames are about half a second, enough for a page turn to come to rest.
    /// </summary>
    private static void Settle(UiScene ui, int frames = 30)
    {
        for (var i = 0; i < frames; i++) ui.Frame();
    }

    [Fact]
    public void Only_the_cells_in_the_viewport_get_views_and_the_views_sit_along_the_content()
    {
        var (_, list, source, snaps) = Make(spacing: 40);

        Assert.Equal([0], source.Asked);
        Assert.Equal([0], Shown(list));
        // Five pages and the four gaps between them make 5160 units. The scroll range is one
        // viewport less, 4160.
        Assert.Equal(5 * Page + 4 * 40, list.Container.sizeDelta.X);
        Assert.Equal(4 * Page + 4 * 40, list.ScrollSize);
        Assert.Empty(snaps);

        // The viewport now covers 1500 to 2500. Cell 1 spans 1040 to 2040 and cell 2 starts at
        // 2080, so both show. The views follow the assignment at once, without a frame.
        list.ScrollPosition = 1.5f * Page;
        Assert.Equal([1, 2], Shown(list));
        var second = list.GetCellViewAtDataIndex(2)!.GetComponent<RectTransform>()!;
        Assert.Equal(2 * (Page + 40), second.anchoredPosition.X);
        Assert.Equal(Page, second.sizeDelta.X);
        Assert.Equal("Cell 2", second.Name);
    }

    [Fact]
    public void Views_that_leave_the_viewport_are_reused_for_the_cells_that_come_in()
    {
        var (ui, list, source, _) = Make();
        for (var page = 1; page < 5; page++)
        {
            list.Page(1);
            Settle(ui);
        }
        for (var page = 3; page >= 0; page--)
        {
            list.Page(-1);
            Settle(ui);
        }

        // Two views at most are ever on show at once, so two are all the list ever makes.
        var views = list.Container.GameObject.GetComponentsInChildren<ProbeCell>(includeInactive: true);
        Assert.Equal(2, views.Length);
        Assert.Equal([0], Shown(list));
        Assert.Equal(1, list.RecycledCount);
        // The view waiting for reuse is the one not on show, and it has to be inactive or it would
        // still be drawn.
        Assert.False(views.Single(v => !list.ActiveCellViews.Contains(v)).GameObject.ActiveSelf);
        // One request for each time a cell comes in. Cell 4 is listed once because it is still on
        // show when the direction turns.
        Assert.Equal([0, 1, 2, 3, 4, 3, 2, 1, 0], source.Asked);
    }

    /// <summary>
    /// A slow drag goes to the nearest page: -900 pixels are 1800 units, or 1.8 pages, which
    /// settles on 2. A fast one turns a page even where the distance alone would spring back.
    /// </summary>
    public static TheoryData<float, int, int> Swipes => new()
    {
        // window pixels (half a unit each; a page is 500 pixels), frames, page settled on
        { -200, 60, 0 },   // a slow drag short of half a page springs back
        { -260, 60, 1 },   // past half a page: the next page
        { -700, 60, 1 },
        { -900, 60, 2 },   // past one and a half pages: two
        { -120, 2, 1 },    // a quick fling short of half a page: one page on
        { 200, 20, 0 },    // nothing before the first page
    };

    [Theory, MemberData(nameof(Swipes))]
    public void A_drag_settles_on_a_whole_page_and_reports_it(float pixels, int frames, int page)
    {
        var (ui, list, _, snaps) = Make();

        Swipe(ui, pixels, frames);
        Settle(ui);

        Assert.Equal([(page, page)], snaps);
        Assert.Equal(page * Page, list.ScrollPosition, 0.01f);
        Assert.False(list.IsTweening);
    }

    /// <summary>
    /// 120 pixels are 240 units, which leaves the list at 2760, nearest to page 3. Only the speed
    /// of the fling can take it to page 2.
    /// </summary>
    [Fact]
    public void A_fling_back_from_a_later_page_goes_one_page_back()
    {
        var (ui, list, _, snaps) = Make();
        list.ScrollPosition = 3 * Page;
        Swipe(ui, 120, 2);
        Settle(ui);
        Assert.Equal([(2, 2)], snaps);
    }

    [Fact]
    public void Dragging_past_an_end_moves_less_and_springs_back()
    {
        var (ui, list, _, snaps) = Make();
        var from = ui.Pixel(Vector2.Zero);
        ui.Press(from);
        for (var i = 1; i <= 10; i++) ui.Drag(from + new Vector2(20 * i, 0));
        // 200 pixels are 400 units; past the start only a share of them move the content.
        Assert.Equal(-400 * list.elasticity, list.ScrollPosition, 0.01f);
        ui.Release(from + new Vector2(200, 0));
        Settle(ui);
        // Exactly 0 with no tolerance: the spring must end on the start itself. The return is
        // reported as a snap even though the page did not change.
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal([(0, 0)], snaps);
    }

    [Fact]
    public void A_drag_is_not_a_click_on_the_cell_under_it_but_a_tap_is()
    {
        var (ui, list, _, _) = Make();
        var cell = (ProbeCell)list.GetCellViewAtDataIndex(0)!;

        // 30 pixels move the content by 60 units, so the pointer is let go over the same cell it
        // pressed. A missing click is therefore due to the drag and not to a different target.
        Swipe(ui, -30, 10);
        Settle(ui);
        Assert.Same(cell, list.GetCellViewAtDataIndex(0));
        Assert.Empty(cell.Clicks);

        ui.Tap(new Vector2(100, 50));
        Assert.Equal([0], cell.Clicks);
    }

    public static TheoryData<Key[], int[]> KeyPresses => new()
    {
        { [Key.Right], [1] },
        { [Key.D, Key.D], [1, 2] },
        { [Key.Right, Key.Left], [1, 0] },
        { [Key.A], [] },     // nothing before the first page
    };

    [Theory, MemberData(nameof(KeyPresses))]
    public void Arrow_keys_and_a_d_move_one_page_each(Key[] keys, int[] pages)
    {
        var (ui, list, _, snaps) = Make();
        foreach (var key in keys)
        {
            ui.Scene.Input.PressKey(key);
            ui.Frame();
            ui.Scene.Input.ReleaseKey(key);
            Settle(ui);
        }
        Assert.Equal(pages.Select(p => (p, p)), snaps);
        Assert.Equal(pages.Length > 0 ? pages[^1] * Page : 0, list.ScrollPosition, 0.01f);
    }

    /// <summary>
    /// Presses come two frames apart, long before a page has settled, so each one has to count from
    /// the page being headed for and not from the current position. Four presses on three pages
    /// stop at index 2.
    /// </summary>
    [Fact]
    public void Keys_pressed_faster_than_the_settle_add_up_and_stop_at_the_last_page()
    {
        var (ui, list, _, snaps) = Make(pages: 3);
        for (var i = 0; i < 4; i++)
        {
            ui.Scene.Input.PressKey(Key.Right);
            ui.Frame();
            ui.Scene.Input.ReleaseKey(Key.Right);
            ui.Frame();
        }
        Settle(ui);
        Assert.Equal(2 * Page, list.ScrollPosition, 0.01f);
        Assert.Equal((2, 2), snaps[^1]);
    }

    [Fact]
    public void The_wheel_over_the_list_moves_a_page_a_notch_and_elsewhere_nothing()
    {
        var (ui, list, _, snaps) = Make();
        var input = ui.Scene.Input;

        // The viewport reaches 300 units above its centre, so 400 is outside it.
        input.PointerPosition = ui.Pixel(new(0, 400)); // above the 600-unit-high viewport
        input.Scroll(-1);
        Settle(ui);
        Assert.Empty(snaps);

        input.PointerPosition = ui.Pixel(Vector2.Zero);
        input.Scroll(-1);
        Settle(ui);
        // Half notches, as a touchpad sends them, make one page together.
        input.Scroll(-0.5f);
        // A frame between the halves makes them arrive as separate turns, so the list has to carry
        // the remainder over.
        ui.Frame();
        input.Scroll(-0.5f);
        Settle(ui);
        input.Scroll(1);
        Settle(ui);
        Assert.Equal([(1, 1), (2, 2), (1, 1)], snaps);
    }

    [Fact]
    public void A_jump_centres_the_cell_over_its_tween_reports_no_snap_and_then_calls_back()
    {
        var (ui, list, _, snaps) = Make(spacing: 40);
        var done = 0;

        // The two 0.5 offsets line up the middle of the cell with the middle of the viewport. As
        // both are 1000 wide, the scroll ends at the cell's own start, 4 × 1040 = 4160.
        list.JumpToDataIndex(4, 0.5f, 0.5f, useSpacing: false, Ease.OutSine, 0.5f, () => done++);
        ui.Frame();
        Assert.True(list.IsTweening);
        // Strictly between the start and the target after one frame, which rules out an immediate
        // jump.
        Assert.InRange(list.ScrollPosition, 1, 4 * (Page + 40) - 1);
        Settle(ui, 40);

        Assert.Equal(4 * (Page + 40), list.ScrollPosition, 0.01f);
        Assert.Equal([4], Shown(list));
        Assert.Equal(1, done);
        Assert.Empty(snaps);
    }

    [Fact]
    public void Reloading_rebinds_the_cells_at_the_start_and_drops_a_running_settle()
    {
        var (ui, list, source, snaps) = Make();
        list.ScrollPosition = 2 * Page;
        // Starts a settle towards page 3. If reloading left it running, it would pull the list
        // away from the start and report a snap during the frames below.
        list.SnapTo(3);
        ui.Frame();

        source.Asked.Clear();
        list.ReloadData();
        Settle(ui);

        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal([0], source.Asked);
        Assert.Empty(snaps);
    }

    [Fact]
    public void Refreshing_reaches_only_the_views_on_show()
    {
        var (_, list, _, _) = Make();
        // Half a page in, cells 0 and 1 are both on show and both are refreshed. Back at 0 the
        // view of cell 1 is put away, so the second refresh reaches the first view alone.
        list.ScrollPosition = 0.5f * Page;
        list.RefreshActiveCellViews();
        var views = list.Container.GameObject.GetComponentsInChildren<ProbeCell>(includeInactive: true);
        Assert.All(views, v => Assert.Equal(1, v.Refreshed));
        list.ScrollPosition = 0;
        list.RefreshActiveCellViews();
        Assert.Equal([2, 1], views.Select(v => v.Refreshed));
    }

    /// <summary>
    /// The drag covers 400 pixels, or 800 units, and is never released. A hidden list gets no more
    /// frames to animate in, so it has to go to the nearest page, report it and end the drag
    /// straight away.
    /// </summary>
    [Fact]
    public void Hidden_in_the_middle_of_a_drag_it_rests_on_the_nearest_page()
    {
        var (ui, list, _, snaps) = Make();
        var from = ui.Pixel(Vector2.Zero);
        ui.Press(from);
        for (var i = 1; i <= 10; i++) ui.Drag(from + new Vector2(-40 * i, 0));
        list.GameObject.SetActive(false);

        Assert.Equal(Page, list.ScrollPosition);
        Assert.Equal([(1, 1)], snaps);
        Assert.False(list.IsDragging);
    }

    [Fact]
    public void The_list_clips_its_cells_to_the_viewport()
    {
        var (_, list, _, _) = Make();
        // Make adds no mask itself, so it has to come with the list.
        Assert.NotNull(list.GetComponent<RectMask2D>());
    }
}
