/*
 * Checks where layout groups put their children and how large they make them. Each test builds a
 * group with Group and its children with Child or as bare rectangles, then forces a rebuild, which
 * lays the group out at once without a frame. Results are read through TopLeftInParent, in
 * coordinates that grow right and down from the group's top-left corner. The last test also covers
 * the layout pass that runs within an ordinary step.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiFixture
{
    /// <summary>Left and top edges of a child relative to its parent's top-left corner (y grows downwards).</summary>
    private static Vector2 TopLeftInParent(RectTransform child)
    {
        var parent = child.ParentRect!;
        var pr = parent.Rect;
        // The local position is the child's pivot in the parent's space and the child's rectangle
        // is measured from that pivot, so the sum gives its edges. This holds only while the child
        // is neither scaled nor rotated.
        var local = child.Transform.LocalPosition.XY();
        var r = child.Rect;
        return new Vector2(local.X + r.XMin - pr.XMin, pr.YMax - (local.Y + r.YMax));
    }

    /// <summary>
    /// With the default of -1 a child claims no share of the surplus; a positive value makes it
    /// stretch.
    /// </summary>
    private RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, float flexH = -1)
    {
        var rt = RectTransform.Create(name, parent);
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        le.FlexibleHeight = flexH;
        return rt;
    }

    /// <summary>
    /// The padding of 10 on each side is part of the expected numbers: content starts at 10, and
    /// the inner size is the given size less 20.
    /// </summary>
    private (RectTransform group, T layout) Group<T>(float w, float h) where T : LayoutGroup, new()
    {
        var rt = Element("group", 0, 0, w, h);
        var g = rt.GameObject.AddComponent<T>();
        g.Padding = new RectOffset(10, 10, 10, 10);
        return (rt, g);
    }

    [Theory]
    [InlineData(false, 10f, 70f, 140f, 50f, 60f, 70f)]
    // Force-expand: the 100 px left over (300 inner − 20 spacing − 180 preferred) is shared evenly.
    [InlineData(true, 10f, 103.333f, 206.667f, 83.333f, 93.333f, 103.333f)]
    public void HorizontalGroupPlacesChildrenLeftToRight(bool expand, float x0, float x1, float x2, float w0, float w1, float w2)
    {
        // Without expansion each start is the previous start plus width plus spacing: 10, 10 + 50
        // + 10 = 70, 70 + 60 + 10 = 140. With it each child gains 33.333, so the second starts at
        // 10 + 83.333 + 10 = 103.333.
        var (g, h) = Group<HorizontalLayoutGroup>(320, 100);
        h.Spacing = 10;
        h.ChildForceExpandWidth = expand;
        h.ChildForceExpandHeight = false;
        var a = Child(g, "a", 50, 30);
        var b = Child(g, "b", 60, 30);
        var c = Child(g, "c", 70, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(x0, TopLeftInParent(a).X, 2);
        Assert.Equal(x1, TopLeftInParent(b).X, 2);
        Assert.Equal(x2, TopLeftInParent(c).X, 2);
        Assert.Equal(w0, a.Rect.Width, 2);
        Assert.Equal(w1, b.Rect.Width, 2);
        Assert.Equal(w2, c.Rect.Width, 2);
        Assert.Equal(10f, TopLeftInParent(a).Y, 2);
        Assert.Equal(30f, a.Rect.Height, 2);
        // The preferred width counts padding and spacing and is the same with or without forced
        // expansion, as it is built from what the children ask for.
        Assert.Equal(10 + 50 + 10 + 60 + 10 + 70 + 10, h.PreferredWidth, 2);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopAndCentresWithAlignment()
    {
        var (g, v) = Group<VerticalLayoutGroup>(200, 300);
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        v.ChildForceExpandWidth = false;
        v.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Child(g, "a", 100, 40);
        var b = Child(g, "b", 60, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        // 95 px of content in 280 inner px: 92.5 above, so the first starts at 10 + 92.5.
        Assert.Equal(102.5f, TopLeftInParent(a).Y, 2);
        Assert.Equal(102.5f + 40 + 5, TopLeftInParent(b).Y, 2);
        // Across, each child is centred in the inner width (180).
        Assert.Equal(10 + (180 - 100) / 2f, TopLeftInParent(a).X, 2);
        Assert.Equal(10 + (180 - 60) / 2f, TopLeftInParent(b).X, 2);
    }

    [Fact]
    public void FlexibleChildTakesTheSurplusAndIgnoredOrInactiveChildrenStayOut()
    {
        var (g, v) = Group<VerticalLayoutGroup>(200, 300);
        v.ChildForceExpandHeight = false;
        var a = Child(g, "a", 100, 40);
        var ignored = Child(g, "ignored", 100, 40);
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // A position set by hand, which the rebuild must leave alone.
        ignored.AnchoredPosition = new Vector2(7, 7);
        var inactive = Child(g, "inactive", 100, 40);
        inactive.GameObject.SetActive(false);
        var b = Child(g, "b", 100, 40, flexH: 1);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(10f, TopLeftInParent(a).Y, 2);
        // Directly below the first child, 10 + 40. Had either of the two children in between been
        // counted, this one would start at 90 or lower.
        Assert.Equal(50f, TopLeftInParent(b).Y, 2);
        // The flexible child gets all the inner height that the first one leaves, 240, instead of
        // its preferred 40.
        Assert.Equal(300 - 20 - 40, b.Rect.Height, 2);
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    /// <summary>
    /// Cells fill row by row under both constraints. With three columns, index 4 is column 4 % 3 =
    /// 1, row 4 / 3 = 1. With two rows, seven cells need four columns, so index 3 still ends the
    /// first row and index 5 is column 1 of the second.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 4, 1, 1)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 0, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3, 3, 0)]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 1, 1)]
    public void GridFillsCellsByConstraint(GridConstraint constraint, int count, int index, int column, int row)
    {
        var (g, grid) = Group<GridLayoutGroup>(400, 300);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(RectTransform.Create("c" + i, g));
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        // One step is cell plus spacing, 110 across and 70 down, so column 1, row 1 lies at (120,
        // 80).
        Assert.Equal(new Vector2(10 + 110 * column, 10 + 70 * row), TopLeftInParent(cells[index]));
        Assert.Equal(new Vector2(100, 50), cells[index].Rect.Size);
    }

    [Fact]
    public void GridWithFixedColumnsWantsTheHeightOfItsRows()
    {
        // The starting height of 10 is far too small on purpose: the fitter has to replace it.
        var (g, grid) = Group<GridLayoutGroup>(400, 10);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var fitter = g.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 7; i++) RectTransform.Create("c" + i, g);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        // Seven cells in three columns make three rows with two gaps: 210 in all.
        Assert.Equal(10 + 3 * 50 + 2 * 20 + 10, g.Rect.Height, 2);
    }

    [Fact]
    public void NestedGroupsReportPreferredSizesUpwards()
    {
        var (outer, v) = Group<VerticalLayoutGroup>(300, 100);
        v.ChildForceExpandHeight = false;
        var fitter = outer.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var row = RectTransform.Create("row", outer);
        // Added directly and not through Group, so the row has no padding and its height is just
        // that of its tallest child.
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        Child(row, "a", 50, 80);
        Child(row, "b", 50, 120);
        Child(outer, "c", 50, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(outer);
        Assert.Equal(120f, row.Rect.Height, 2);
        // The row's 120 must be known before the outer group can add it up, so sizes have to be
        // gathered from the inside out: 170 in total.
        Assert.Equal(10 + 120 + 30 + 10, outer.Rect.Height, 2);
    }

    [Fact]
    public void LayoutRunsEveryFrameAndAForcedRebuildPlacesANewChildAtOnce()
    {
        var (g, v) = Group<VerticalLayoutGroup>(200, 300);
        v.ChildForceExpandHeight = false;
        Child(g, "a", 100, 40);
        Host.Step();
        var late = Child(g, "late", 100, 40);
        // Nothing has laid the new child out yet, so it must not be in its place already;
        // otherwise the forced rebuild below would prove nothing.
        Assert.NotEqual(50f, TopLeftInParent(late).Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(50f, TopLeftInParent(late).Y, 2);
        late.Transform.SetAsFirstSibling();
        // The new sibling order is picked up by the ordinary step, without a forced rebuild.
        Host.Step();
        Assert.Equal(10f, TopLeftInParent(late).Y, 2);
    }
}
