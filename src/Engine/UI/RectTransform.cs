using System.Numerics;

namespace Prismfall.Engine.UI;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size), an anchored position and a size delta. It sits beside the object's Transform
/// and drives the Transform's local x and y; moving the Transform directly moves the anchored position with it.
/// The rectangle is worked out lazily and again whenever the parent's rectangle changes.
/// </summary>
public sealed class RectTransform : Component
{
    private static long stampCounter;

    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);

    private long ownVersion = 1;
    private long computedOwnVersion = -1;
    private RectTransform? computedParent;
    private long computedParentStamp = -1;
    private bool computedOnce;
    private Rect rect;
    private long rectStamp;
    private Vector3 written;
    private bool hasWritten;

    /// <summary>Raised after the rectangle's size (or pivot offset) changed.</summary>
    public event Action<RectTransform>? RectChanged;

    private bool driven;
    private Vector2 drivenSize;

    /// <summary>
    /// A root canvas places its own object and gives its size: the rectangle then never writes the position and its
    /// authored anchors, pivot and size wait untouched until the canvas is nested again.
    /// </summary>
    internal bool PositionDriven => driven;

    internal void DriveAsRoot(Vector2 size)
    {
        if (driven && drivenSize == size) return;
        driven = true;
        drivenSize = size;
        Touch();
    }

    internal void ReleaseDrive()
    {
        if (!driven) return;
        driven = false;
        hasWritten = false;
        Touch();
    }

    /// <summary>Makes an object with a rectangle under a parent (or at the root of the active scene).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) go.Transform.SetParent(parent, false);
        return rt;
    }

    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    public Vector2 AnchorMin { get { Refresh(); return anchorMin; } set => Change(ref anchorMin, value); }
    public Vector2 AnchorMax { get { Refresh(); return anchorMax; } set => Change(ref anchorMax, value); }
    public Vector2 AnchoredPosition { get { Refresh(); return anchoredPosition; } set => Change(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get { Refresh(); return sizeDelta; } set => Change(ref sizeDelta, value); }
    public Vector2 Pivot { get { Refresh(); return pivot; } set => Change(ref pivot, value); }

    /// <summary>The rectangle in this object's own space (the pivot is the origin).</summary>
    public Rect Rect { get { Refresh(); return rect; } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Refresh(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Refresh();
            var d = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Touch();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Refresh(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Refresh();
            var d = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Touch();
        }
    }

    /// <summary>The parent's rectangle, or none when the parent has no rectangle.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Refresh();
        int i = (int)axis;
        var parentSize = computedParent?.rect.Size ?? Vector2.Zero;
        var s = sizeDelta;
        Set(ref s, i, size - Get(parentSize, i) * (Get(anchorMax, i) - Get(anchorMin, i)));
        sizeDelta = s;
        Touch();
    }

    /// <summary>Anchors the rectangle to one parent edge at an inset, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Refresh();
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        Set(ref anchorMin, axis, anchor);
        Set(ref anchorMax, axis, anchor);
        Set(ref sizeDelta, axis, size);
        float p = Get(pivot, axis);
        Set(ref anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        Touch();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Whether a world point, flattened onto this rectangle's plane, falls inside it.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Brings this rectangle (and the parents it depends on) up to date now.</summary>
    public void ForceUpdateRectTransforms() => Refresh();

    private void Change(ref Vector2 field, Vector2 value)
    {
        Refresh();
        if (field == value) return;
        field = value;
        Touch();
    }

    private void Touch()
    {
        ownVersion++;
        Refresh();
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>Stamp that changes whenever <see cref="Rect"/> changes; children compare it.</summary>
    internal long RectStamp { get { Refresh(); return rectStamp; } }

    internal void Refresh()
    {
        if (IsDestroyed) return;
        var parent = ParentRect;
        long ps = 0;
        Rect pr = default;
        if (parent is not null)
        {
            parent.Refresh();
            ps = parent.rectStamp;
            pr = parent.rect;
        }
        SyncFromTransform();
        if (computedOwnVersion == ownVersion && ReferenceEquals(computedParent, parent) && computedParentStamp == ps) return;
        computedOwnVersion = ownVersion;
        computedParent = parent;
        computedParentStamp = ps;

        var size = driven ? drivenSize : (anchorMax - anchorMin) * pr.Size + sizeDelta;
        var pv = driven ? new Vector2(0.5f, 0.5f) : pivot;
        var r = new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        if (!driven)
        {
            var aMin = pr.Min + anchorMin * pr.Size;
            var aMax = pr.Min + anchorMax * pr.Size;
            var at = aMin + (aMax - aMin) * pivot + anchoredPosition;
            var lp = Transform.LocalPosition;
            var np = new Vector3(at.X, at.Y, lp.Z);
            written = np;
            hasWritten = true;
            Transform.LocalPosition = np;
        }
        if (r != rect || !computedOnce)
        {
            computedOnce = true;
            rect = r;
            rectStamp = Interlocked.Increment(ref stampCounter);
            NotifyDimensionsChanged();
        }
    }

    /// <summary>Someone moved the Transform itself (a tween, a script): carry the move into the anchored position.</summary>
    private void SyncFromTransform()
    {
        if (!hasWritten || driven) return;
        var lp = Transform.LocalPosition;
        if (lp.X == written.X && lp.Y == written.Y) return;
        anchoredPosition += new Vector2(lp.X - written.X, lp.Y - written.Y);
        written = lp;
        ownVersion++;
    }

    private void NotifyDimensionsChanged()
    {
        if (!GameObject.IsTemplate && GameObject.ActiveInHierarchy)
        {
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIBehaviour ui && !ui.IsDestroyed)
                {
                    try { ui.InvokeRectTransformDimensionsChange(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
        }
        try { RectChanged?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
