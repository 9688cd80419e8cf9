using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Places the active children in cells of one size, row by row from the top-left corner (a shop or skin grid).
/// The number of columns is <see cref="Columns"/>, or as many as fit the width when it is 0. With
/// <see cref="FitHeight"/> this object's height follows the rows, so the grid can be a scroll view's content.
/// Follows sibling order; runs before drawing each frame and on <see cref="LayoutList.Rebuild"/>.
/// </summary>
public sealed class GridList : LayoutList
{
    // The pass in progress: the cell size, the columns and the left edge of a row.
    private Vector2 cell;
    private int columns = 1;
    private float left;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells: x between columns, y between rows.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Fixed number of columns; 0 fits as many as the width holds (at least one).</summary>
    public int Columns { get; set; }

    /// <summary>Centre the rows' cells across the width instead of starting at the left padding.</summary>
    public bool CenterColumns { get; set; }

    /// <summary>Set this object's height to the rows' total.</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>The height of the rows with spacing and padding, from the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The columns used by the last layout.</summary>
    public int ColumnCount { get; private set; } = 1;

    private protected override void BeginLayout(RectTransform self)
    {
        cell = new Vector2(MathF.Max(0f, CellSize.X), MathF.Max(0f, CellSize.Y));
        float inner = self.Rect.Width - PaddingLeft - PaddingRight;
        columns = Columns > 0
            ? Columns
            : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1e-3f, cell.X + Spacing.X)));
        ColumnCount = columns;
        float rowWidth = (columns * cell.X) + ((columns - 1) * Spacing.X);
        left = CenterColumns ? PaddingLeft + ((inner - rowWidth) * 0.5f) : PaddingLeft;
    }

    private protected override void PlaceChild(RectTransform rt, int index)
    {
        int column = index % columns, row = index / columns;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = cell;
        rt.AnchoredPosition = new Vector2(left + (column * (cell.X + Spacing.X)), -(PaddingTop + (row * (cell.Y + Spacing.Y))));
    }

    private protected override void EndLayout(RectTransform self, int placed)
    {
        int rows = (placed + columns - 1) / columns;
        ContentHeight = PaddingTop + PaddingBottom + (rows * cell.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        if (FitHeight)
        {
            self.SetSizeWithCurrentAnchors(1, ContentHeight);
        }
    }
}
