/*
 * Lays children out in equal cells, in passes that build on each other. The two Calculate methods
 * report the space wanted per axis, the vertical one reading the current width when the grid is
 * flexible. SetLayoutHorizontal then gives children only anchors and sizes, and SetLayoutVertical
 * places them on both axes. It must therefore run last, when the group's own width and height are
 * settled.
 */
using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>Children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    private int constraintCount = 2;

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // The count is used as a divisor and a modulus below, so it must not reach zero.
        set => constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (Constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (Constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children ask for 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column counts one spacing, so the last one is taken off again.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (Constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else if (Constraint == GridConstraint.FixedRowCount) minRows = constraintCount;
        else
        {
            float width = RectTransform.Rect.Width;
            // Adding one spacing to the width pays for the gap the last cell lacks: width 320, no
            // padding, cells of 100 and spacing 10 give 330 / 110, so 3 columns. The 0.001 keeps
            // an exact fit from rounding down.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions come with the vertical pass, once the whole size is known.
            for (int i = 0; i < count; i++)
            {
                var c = rectChildren[i];
                // Both anchors share one point, so SizeDelta is the cell's full size.
                c.AnchorMin = new Vector2(0f, 1f);
                c.AnchorMax = new Vector2(0f, 1f);
                c.SizeDelta = CellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = constraintCount;
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less would break the division, so the count is unbounded here
            // and clamped to the children below.
            cellCountX = CellSize.X + Spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellCountY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int perMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellCountX;
            // Counts only cells in use, so 2 children in a 5-column grid are aligned as a block 2
            // wide.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        float startX = GetStartOffset(0, required.X), startY = GetStartOffset(1, required.Y);
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // With 3 per row, child 4 lands in column 1, row 1.
            if (StartAxis == GridAxis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors within the used cells: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
