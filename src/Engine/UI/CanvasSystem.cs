using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// Keeps the canvases of a world: once a frame, before drawing, root canvases are placed over the screen, their layout
/// groups run and every rectangle is brought up to date. It also knows the order canvases draw in, which is the order
/// touches test them in (reversed).
/// </summary>
public sealed class CanvasSystem : WorldSystem, IRenderContributor
{
    private readonly CanvasDrawContext drawContext = new();
    private bool contributing;
    // Room for a game's screens and popups together: a popup opened in play then registers its canvas without
    // growing the lists.
    private const int CanvasRoom = 32;
    private readonly List<Canvas> canvases = new(CanvasRoom);
    private readonly List<CanvasBatch> batches = new(CanvasRoom);
    private int batchCount;

    /// <summary>Early in the render phase: layout is final before anything is drawn.</summary>
    public override int Order => -1000;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        // A touch sorts every canvas into a batch: room for them all now, not at the first touch that sees them.
        batches.EnsureCapacity(canvases.Count);
        var batch = c.Batch ??= new CanvasBatch();
        // Room for every graphic under it, shown or not: a screen that showed more of them touch by touch grew its list
        // in the middle of play.
        batch.Graphics.EnsureCapacity(GraphicsUnder(c.Transform));
        if (contributing) return;
        contributing = true;
        World.GetSystem<RenderSystem>().AddContributor(this);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// For an object made ahead of its showing (a popup kept off until it opens): every canvas under it, shown or not,
    /// takes its batch and their room now, so a canvas first switched on at the show allocates nothing.
    /// </summary>
    public void PrepareAhead(GameObject root)
    {
        int count = PrepareUnder(root.Transform);
        batches.EnsureCapacity(canvases.Count + count);
        canvases.EnsureCapacity(canvases.Count + count);
    }

    private static int PrepareUnder(Transform t)
    {
        int count = 0;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas c) continue;
            var batch = c.Batch ??= new CanvasBatch();
            batch.Graphics.EnsureCapacity(GraphicsUnder(c.Transform));
            count++;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) count += PrepareUnder(children[i]);
        return count;
    }

    private static int GraphicsUnder(Transform t)
    {
        int count = 0;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic) count++;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) count += GraphicsUnder(children[i]);
        return count;
    }

    protected internal override void Render() => UpdateCanvases();

    /// <summary>Places the root canvases, runs layout and refreshes every rectangle.</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!c.IsRootCanvas)
            {
                // Nested since it last was a root (moved under another canvas): a plain rectangle again.
                c.Unroot();
                continue;
            }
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
        public int SortingLayer;
        public float PassRank;
        public int Sequence;
        public readonly List<Graphic> Graphics = new();
    }

    /// <summary>Canvases in drawing order (bottom first), each with its graphics in drawing order.</summary>
    internal IReadOnlyList<CanvasBatch> BuildBatches()
    {
        RecycleBatches();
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

    /// <summary>Emptied between touches: a batch kept full would keep its canvas's graphics after they went.</summary>
    private void RecycleBatches()
    {
        for (int i = 0; i < batchCount; i++)
        {
            var b = batches[i];
            b.Graphics.Clear();
            b.Canvas = null!;
            b.Root = null!;
        }
        batches.Clear();
        batchCount = 0;
    }

    private static int Compare(CanvasBatch a, CanvasBatch b)
    {
        // Passes first: cameras by depth, the screen-pixel canvases over all of them; then layer, order, distance.
        int c = a.PassRank.CompareTo(b.PassRank);
        if (c != 0) return c;
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // Same order: the farther plane draws first.
        c = b.Root.PlaneDistance.CompareTo(a.Root.PlaneDistance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private CanvasBatch NewBatch(Canvas canvas, Canvas root)
    {
        // Each canvas keeps its own batch, so the graphics list has the room of that canvas's busiest touch; shared
        // spares traded canvases between touches and grew again whenever a big screen took a small one's list.
        var b = canvas.Batch ??= new CanvasBatch();
        b.Canvas = canvas;
        b.Root = root;
        b.SortingOrder = canvas.SortingOrder;
        b.SortingLayer = Engine.Rendering.SortingLayer.GetLayerValueFromName(canvas.SortingLayerName);
        var cam = root.ActiveCamera;
        b.PassRank = cam is null ? float.PositiveInfinity : cam.Depth;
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

    // ---- drawing ----

    /// <summary>Adds the canvases seen by this pass: those of its camera, or the screen-pixel ones in the overlay.</summary>
    public void Contribute(RenderContext ctx)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (!ReferenceEquals(c.ActiveCamera, ctx.Camera)) continue;
            var keys = new DrawKeys(Engine.Rendering.SortingLayer.GetLayerValueFromName(c.SortingLayerName), c.SortingOrder,
                ctx.DepthOf(c.Transform.Position));
            drawContext.Begin(ctx, c);
            Emit(c.Transform, keys, 1f, ctx);
            ctx.ClearClip();
        }
    }

    private void Emit(Transform t, DrawKeys keys, float alpha, RenderContext ctx)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && nested.IsActiveAndEnabled && nested.OverrideSorting && !nested.IsRootCanvas)
            {
                keys.SortingOrder = nested.SortingOrder;
                keys.SortingLayer = Engine.Rendering.SortingLayer.GetLayerValueFromName(nested.SortingLayerName);
            }
            else if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Mask m && m.IsActiveAndEnabled) mask = m;
        }
        if (alpha > 0f && (mask is null || mask.ShowMaskGraphic))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                drawContext.Set(g, keys, alpha);
                try { g.Populate(drawContext); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        bool hadClip = ctx.Clip;
        var oldClip = ctx.ClipRect;
        if (mask is not null)
        {
            var r = drawContext.PassPixelsOf(mask.RectTransform);
            ctx.SetClip(hadClip ? Rect.Intersect(oldClip, r) : r);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Emit(children[i], keys, alpha, ctx);
        if (mask is null) return;
        if (hadClip) ctx.SetClip(oldClip);
        else ctx.ClearClip();
    }

    // ---- touches ----

    /// <summary>The topmost graphic that takes a touch at this screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UpdateCanvases();
        var list = BuildBatches();
        Graphic? hit = null;
        for (int b = list.Count - 1; b >= 0 && hit is null; b--)
        {
            var batch = list[b];
            for (int i = batch.Graphics.Count - 1; i >= 0; i--)
            {
                var g = batch.Graphics[i];
                if (g.Raycast(screenPoint, batch.Root)) { hit = g; break; }
            }
        }
        RecycleBatches(); // the next touch may come levels later: hold no screen until then
        return hit;
    }
}
