using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A horizontal list of cells that reuses their views and settles on whole cells: the views of cells that leave the
/// viewport go back to a pool and are handed out again for cells that come into it. It sits on the viewport's
/// rectangle and moves a content rectangle of its own ("Container") under it; the viewport clips it. A drag that is
/// let go settles on the cell under the watch point, one cell further on a quick fling, and reports it; so do the
/// arrow keys (or A/D) and the mouse wheel over the list, one cell at a time. Jumps by code report nothing.
/// Nothing is allocated while it scrolls, once the views it needs exist.
/// </summary>
public sealed partial class PageList : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string ContainerName = "Container";

    /// <summary>Gap between cells, canvas units.</summary>
    public float spacing { get; set; }

    /// <summary>Settle on a whole cell after a drag.</summary>
    public bool snapping { get; set; } = true;

    /// <summary>The point of the viewport (0 left, 1 right) whose cell a drag settles on.</summary>
    public float snapWatchOffset { get; set; } = 0.5f;

    /// <summary>Where in the viewport the settled cell's <see cref="snapCellCenterOffset"/> comes to rest.</summary>
    public float snapJumpToOffset { get; set; } = 0.5f;

    public float snapCellCenterOffset { get; set; } = 0.5f;
    public float snapTweenTime { get; set; } = 0.25f;
    public Ease snapTweenType { get; set; } = Ease.OutCubic;

    /// <summary>Release speed (canvas units a second) above which a drag goes on to the next cell even short of half of one.</summary>
    public float flingSpeed { get; set; } = 900f;

    /// <summary>How much of a drag past either end moves the content (a rubber band).</summary>
    public float elasticity { get; set; } = 0.35f;

    /// <summary>Left/Right and A/D move one cell.</summary>
    public bool keyboardPaging { get; set; } = true;

    /// <summary>The mouse wheel over the list moves one cell a notch.</summary>
    public bool wheelPaging { get; set; } = true;

    /// <summary>Told when the list has settled on a cell: the list, the cell index, the data index and the cell's view.</summary>
    public event Action<PageList, int, int, PageListCell>? cellViewSnapped;

    private IPageListDataSource? dataSource;
    private RectTransform viewport = null!;
    private RectTransform container = null!;
    private readonly List<float> sizes = [];
    private readonly List<float> starts = [];
    private readonly List<PageListCell> active = [];
    private readonly List<PageListCell> recycled = [];
    private float scroll;
    private float contentSize;

    /// <summary>Asked for cells; setting it reloads the list at its start.</summary>
    public IPageListDataSource? Delegate
    {
        get => dataSource;
        set
        {
            dataSource = value;
            ReloadData();
        }
    }

    /// <summary>The moving rectangle the cell views live in.</summary>
    public RectTransform Container
    {
        get
        {
            EnsureRects();
            return container;
        }
    }

    public int NumberOfCells => sizes.Count;

    /// <summary>The cell views on show, in no particular order.</summary>
    public IReadOnlyList<PageListCell> ActiveCellViews => active;

    /// <summary>Width of the viewport, canvas units.</summary>
    public float ViewportSize
    {
        get
        {
            EnsureRects();
            return viewport.rect.width;
        }
    }

    /// <summary>How far the content can scroll: its width less the viewport's, never below 0.</summary>
    public float ScrollSize => MathF.Max(0, contentSize - ViewportSize);

    /// <summary>How far the content is scrolled, canvas units from its start; code sets it clamped to the ends.</summary>
    public float ScrollPosition
    {
        get => scroll;
        set => SetScroll(Math.Clamp(value, 0, ScrollSize));
    }

    /// <summary>The cell under the watch point now.</summary>
    public int CurrentCellIndex => CellAt(scroll + ViewportSize * snapWatchOffset);

    public bool IsDragging { get; private set; }
    public bool IsTweening => tweenActive;

    protected internal override void Awake() => EnsureRects();

    private void EnsureRects()
    {
        if (container != null) return;
        viewport = GameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"PageList '{Transform.Path}' needs a RectTransform on its object (the viewport)");
        if (GameObject.GetComponent<Mask>() == null && GameObject.GetComponent<RectMask2D>() == null) GameObject.AddComponent<RectMask2D>();
        var existing = Transform.Find(ContainerName);
        var rt = existing?.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            var go = Scene.CreateObject(ContainerName, Transform);
            go.Layer = GameObject.Layer;
            rt = go.AddComponent<RectTransform>();
        }
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(contentSize, 0);
        rt.anchoredPosition = new Vector2(-scroll, 0);
        container = rt;
    }

    /// <summary>
    /// Forgets the views on show, asks the data source again for the cells and their widths, scrolls to that
    /// fraction of the way (0 the start, 1 the end) and shows the cells there. A running settle or jump is dropped.
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        EnsureRects();
        tweenActive = false;
        for (var i = active.Count - 1; i >= 0; i--) Recycle(active[i]);
        active.Clear();
        sizes.Clear();
        starts.Clear();
        var count = dataSource?.GetNumberOfCells(this) ?? 0;
        var at = 0f;
        for (var i = 0; i < count; i++)
        {
            var size = MathF.Max(0, dataSource!.GetCellViewSize(this, i));
            if (i > 0) at += spacing;
            starts.Add(at);
            sizes.Add(size);
            at += size;
        }
        contentSize = at;
        container.sizeDelta = new Vector2(contentSize, 0);
        SetScroll(Math.Clamp(scrollPositionFactor, 0, 1) * ScrollSize, force: true);
    }

    /// <summary>A view cloned from that template, reused from the pool when one is free; active, under the container.</summary>
    public PageListCell GetCellView(ObjectTemplate template)
    {
        EnsureRects();
        for (var i = recycled.Count - 1; i >= 0; i--)
        {
            var view = recycled[i];
            if (view.IsDestroyed) { recycled.RemoveAt(i); continue; }
            if (view.Template != template) continue;
            recycled.RemoveAt(i);
            view.GameObject.SetActive(true);
            return view;
        }
        var go = Scene.Instantiate(template, container.Transform);
        var cell = go.GetComponent<PageListCell>()
            ?? throw new InvalidOperationException($"{template.SourcePath}: a PageList cell template needs a PageListCell component on its root");
        cell.Template = template;
        go.SetActive(true);
        return cell;
    }

    /// <summary>Makes a view of that template ahead of need and leaves it in the pool; returned so that it can be measured.</summary>
    public PageListCell Prewarm(ObjectTemplate template)
    {
        var cell = GetCellView(template);
        Recycle(cell);
        return cell;
    }

    /// <summary>Views waiting in the pool to be handed out again.</summary>
    public int RecycledCount => recycled.Count;

    /// <summary>Tells every view on show to show its cell's data again.</summary>
    public void RefreshActiveCellViews()
    {
        for (var i = 0; i < active.Count; i++) active[i].RefreshCellView();
    }

    /// <summary>The view on show for a data index, or null when that cell is out of sight.</summary>
    public PageListCell? GetCellViewAtDataIndex(int dataIndex)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].dataIndex == dataIndex) return active[i];
        return null;
    }

    /// <summary>Start of a cell along the content, canvas units.</summary>
    public float GetCellStart(int dataIndex) => starts[dataIndex];

    /// <summary>The cell at a position along the content (the nearest end one outside it); −1 without cells.</summary>
    public int CellAt(float position)
    {
        if (sizes.Count == 0) return -1;
        for (var i = 0; i < sizes.Count; i++)
            if (position < starts[i] + sizes[i] + (i + 1 < sizes.Count ? spacing * 0.5f : float.PositiveInfinity)) return i;
        return sizes.Count - 1;
    }

    /// <summary>
    /// The scroll position that puts the point <paramref name="cellOffset"/> of the cell (0 its left edge, 1 its
    /// right, with half the spacing on each side when <paramref name="useSpacing"/>) at the point
    /// <paramref name="scrollerOffset"/> of the viewport, clamped to the ends.
    /// </summary>
    public float GetScrollPositionForDataIndex(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing)
    {
        if (dataIndex < 0 || dataIndex >= sizes.Count) throw new ArgumentOutOfRangeException(nameof(dataIndex), dataIndex, $"the list has {sizes.Count} cells");
        var start = starts[dataIndex];
        var size = sizes[dataIndex];
        if (useSpacing)
        {
            start -= spacing * 0.5f;
            size += spacing;
        }
        return Math.Clamp(start + cellOffset * size - scrollerOffset * ViewportSize, 0, ScrollSize);
    }

    /// <summary>
    /// Scrolls so that the cell's <paramref name="cellOffset"/> point rests at the viewport's
    /// <paramref name="scrollerOffset"/> point, at once or tweened over <paramref name="tweenTime"/> seconds, then runs
    /// <paramref name="jumpComplete"/>. No snap is reported.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0, float cellOffset = 0, bool useSpacing = true,
        Ease tweenType = Ease.Linear, float tweenTime = 0, Action? jumpComplete = null)
    {
        var target = GetScrollPositionForDataIndex(dataIndex, scrollerOffset, cellOffset, useSpacing);
        StartTween(target, tweenType, tweenTime, snapIndex: -1, jumpComplete);
    }

    /// <summary>Settles on a cell with the snapping tween and reports it, as a drag that ends there does.</summary>
    public void SnapTo(int dataIndex)
    {
        if (sizes.Count == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, sizes.Count - 1);
        var target = GetScrollPositionForDataIndex(dataIndex, snapJumpToOffset, snapCellCenterOffset, useSpacing: false);
        StartTween(target, snapTweenType, snapTweenTime, dataIndex, null);
    }

    private void SetScroll(float value, bool force = false)
    {
        if (!force && value == scroll) return;
        scroll = value;
        container.anchoredPosition = new Vector2(-scroll, 0);
        UpdateVisibleCells();
    }

    /// <summary>Recycles the views of cells that left the viewport and asks for views of cells that came into it.</summary>
    private void UpdateVisibleCells()
    {
        var view = ViewportSize;
        var lo = scroll;
        var hi = scroll + view;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var cell = active[i];
            if (cell.dataIndex < sizes.Count && Overlaps(cell.dataIndex, lo, hi)) continue;
            Recycle(cell);
            active.RemoveAt(i);
        }
        if (dataSource == null || sizes.Count == 0) return;
        for (var index = 0; index < sizes.Count; index++)
        {
            if (!Overlaps(index, lo, hi) || GetCellViewAtDataIndex(index) != null) continue;
            var cell = dataSource.GetCellView(this, index, index);
            // The source may have bound a view that was on show for another cell.
            active.Remove(cell);
            cell.cellIndex = index;
            cell.dataIndex = index;
            if (cell.Transform.Parent != container.Transform) cell.Transform.SetParent(container.Transform, false);
            if (!cell.GameObject.ActiveSelf) cell.GameObject.SetActive(true);
            if (cell.GetComponent<RectTransform>() is { } rt)
            {
                rt.anchorMin = new Vector2(0, 0);
                rt.anchorMax = new Vector2(0, 1);
                rt.pivot = new Vector2(0, 0.5f);
                rt.sizeDelta = new Vector2(sizes[index], 0);
                rt.anchoredPosition = new Vector2(starts[index], 0);
            }
            active.Add(cell);
        }
    }

    // A sliver of overlap is not "in sight": a cell exactly beside the viewport stays in the pool.
    private bool Overlaps(int index, float lo, float hi) => starts[index] < hi - 0.01f && starts[index] + sizes[index] > lo + 0.01f;

    private void Recycle(PageListCell cell)
    {
        if (cell.IsDestroyed) return;
        cell.cellIndex = cell.dataIndex = -1;
        cell.GameObject.SetActive(false);
        if (!recycled.Contains(cell)) recycled.Add(cell);
    }
}
