using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>
/// Places the active children of its object in equal cells, in sibling order, every frame while enabled (after the
/// frame's updates), so added, removed or reordered children are arranged again. Switched off, it leaves the children where they are.
/// </summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 CellSize = new(100, 100);

    public Vector2 Spacing;

    public GridCorner StartCorner = GridCorner.UpperLeft;

    public GridAxis StartAxis = GridAxis.Horizontal;

    public GridConstraint Constraint = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount = 2;

    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    /// <summary>Cells per row and rows for <paramref name="count"/> children in the current rectangle.</summary>
    public (int Columns, int Rows) GridSize(int count)
    {
        int columns, rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = Math.Max(1, ConstraintCount);
            rows = Math.Max(1, (count + columns - 1) / columns);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            columns = Math.Max(1, (count + rows - 1) / rows);
        }
        else
        {
            var size = SceneObject.UiRect?.Rect.Size ?? Vector2.Zero;
            float width = size.X - PaddingLeft - PaddingRight + Spacing.X;
            float height = size.Y - PaddingTop - PaddingBottom + Spacing.Y;
            if (StartAxis == GridAxis.Horizontal)
            {
                columns = Math.Max(1, (int)MathF.Floor(width / MathF.Max(CellSize.X + Spacing.X, 0.001f) + 0.001f));
                rows = Math.Max(1, (count + columns - 1) / columns);
            }
            else
            {
                rows = Math.Max(1, (int)MathF.Floor(height / MathF.Max(CellSize.Y + Spacing.Y, 0.001f) + 0.001f));
                columns = Math.Max(1, (count + rows - 1) / rows);
            }
        }
        return (columns, rows);
    }

    /// <summary>Arranges the children now.</summary>
    public void Arrange()
    {
        var children = SceneObject.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (IsArranged(children[i])) count++;
        if (count == 0) return;
        var (columns, rows) = GridSize(count);
        bool right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool bottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        int slot = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsArranged(child)) continue;
            int column = StartAxis == GridAxis.Horizontal ? slot % columns : slot / rows;
            int row = StartAxis == GridAxis.Horizontal ? slot / columns : slot % rows;
            if (right) column = columns - 1 - column;
            if (bottom) row = rows - 1 - row;
            Place(child.UiRect!, column, row);
            slot++;
        }
    }

    protected internal override void OnEnable() => Arrange();

    protected internal override void OnLateUpdate() => Arrange();

    private static bool IsArranged(SceneObject child) => child.IsAlive && child.ActiveSelf && child.UiRect is not null;

    /// <summary>Anchors the child at the grid's top-left corner and moves its pivot to the cell.</summary>
    private void Place(UiRect rect, int column, int row)
    {
        float left = PaddingLeft + column * (CellSize.X + Spacing.X);
        float top = PaddingTop + row * (CellSize.Y + Spacing.Y);
        var pivot = rect.Pivot;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.SizeDelta = CellSize;
        rect.AnchoredPosition = new Vector2(left + pivot.X * CellSize.X, -(top + (1 - pivot.Y) * CellSize.Y));
    }
}
