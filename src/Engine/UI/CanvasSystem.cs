using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// Keeps the canvases of a world: once a frame, before drawing, root canvases are placed over the screen, their layout
/// groups run and every rectangle is brought up to date. It also knows the order canvases draw in, which is the order
/// touches test them in (reversed).
/// </summary>
public sealed class CanvasSystem : WorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<CanvasBatch> batches = new();
    private readonly List<CanvasBatch> spareBatches = new();
    private int batchCount;

    /// <summary>Early in the render phase: layout is final before anything is drawn.</summary>
    public override int Order => -1000;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    protected internal override void Render() => UpdateCanvases();

    /// <summary>Places the root canvases, runs layout and refreshes every rectangle.</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.UpdatePlacement();
            LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform);
            RefreshTree(c.Transform);
        }
    }

    private static void RefreshTree(Transform t)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        go.GetComponent<RectTransform>()?.Refresh();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i]);
    }

    // ---- draw order ----

    /// <summary>The graphics of one canvas (a root, or a nested canvas that overrides sorting), in drawing order.</summary>
    internal sealed class CanvasBatch
    {
        public Canvas Canvas = null!;
        public Canvas Root = null!;
        public int SortingOrder;
        public int Sequence;
        public readonly List<Graphic> Graphics = new();
    }

    /// <summary>Canvases in drawing order (bottom first), each with its graphics in drawing order.</summary>
    internal IReadOnlyList<CanvasBatch> BuildBatches()
    {
        for (int i = 0; i < batchCount; i++)
        {
            batches[i].Graphics.Clear();
            spareBatches.Add(batches[i]);
        }
        batches.Clear();
        batchCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Collect(c.Transform, c, NewBatch(c, c));
        }
        // Stable insertion sort: few canvases, no allocation.
        for (int i = 1; i < batches.Count; i++)
        {
            var b = batches[i];
            int j = i - 1;
            while (j >= 0 && Compare(batches[j], b) > 0)
            {
                batches[j + 1] = batches[j];
                j--;
            }
            batches[j + 1] = b;
        }
        batchCount = batches.Count;
        return batches;
    }

    private static int Compare(CanvasBatch a, CanvasBatch b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // Same order: the farther plane draws first.
        c = b.Root.PlaneDistance.CompareTo(a.Root.PlaneDistance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private CanvasBatch NewBatch(Canvas canvas, Canvas root)
    {
        CanvasBatch b;
        if (spareBatches.Count > 0)
        {
            b = spareBatches[^1];
            spareBatches.RemoveAt(spareBatches.Count - 1);
        }
        else b = new CanvasBatch();
        b.Canvas = canvas;
        b.Root = root;
        b.SortingOrder = canvas.SortingOrder;
        b.Sequence = batches.Count;
        batches.Add(b);
        return b;
    }

    private void Collect(Transform t, Canvas root, CanvasBatch batch)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas nested && nested != root && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                batch = NewBatch(nested, root);
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) batch.Graphics.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], root, batch);
    }

    // ---- touches ----

    /// <summary>The topmost graphic that takes a touch at this screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UpdateCanvases();
        var list = BuildBatches();
        for (int b = list.Count - 1; b >= 0; b--)
        {
            var batch = list[b];
            for (int i = batch.Graphics.Count - 1; i >= 0; i--)
            {
                var g = batch.Graphics[i];
                if (g.Raycast(screenPoint, batch.Root)) return g;
            }
        }
        return null;
    }
}
