namespace Upright.Engine.UI;

/// <summary>
/// What a data source answers a <see cref="PageList"/> with: the number of cells, the width of each and a view for
/// a cell that comes into sight. The list asks for views only of cells it is about to show.
/// </summary>
public interface IPageListDataSource
{
    int GetNumberOfCells(PageList list);

    /// <summary>Width of the cell at a data index, canvas units.</summary>
    float GetCellViewSize(PageList list, int dataIndex);

    /// <summary>A view filled for that cell; take it from <see cref="PageList.GetCellView"/> so that views are reused.</summary>
    PageListCell GetCellView(PageList list, int dataIndex, int cellIndex);
}

/// <summary>The view of one cell of a <see cref="PageList"/>; recycled for another cell once it leaves the viewport.</summary>
public abstract class PageListCell : Component
{
    /// <summary>Position among the list's cells (the same as the data index: the list does not loop).</summary>
    public int cellIndex { get; internal set; } = -1;
    public int dataIndex { get; internal set; } = -1;

    /// <summary>The template this view was cloned from; only views of the same template are reused for each other.</summary>
    public ObjectTemplate? Template { get; internal set; }

    /// <summary>Asked by <see cref="PageList.RefreshActiveCellViews"/>: show the cell's data again.</summary>
    public virtual void RefreshCellView() { }
}
