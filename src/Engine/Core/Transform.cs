using System.Numerics;

namespace Prismfall.Engine.Core;

/// <summary>
/// Placement of an object: local position (z is meaningful: it orders drawing and carries view depths),
/// rotation, non-uniform scale, and the parent chain. World values are derived lazily; <see cref="WorldVersion"/>
/// changes whenever this transform or any parent moves, which is how physics and rendering notice changes.
/// </summary>
public sealed class Transform : Component
{
    private static long versionCounter;
    // Moves with every change of any transform's own values or parent, and with nothing else.
    private static long touches;

    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private long localVersion = NextVersion();
    private long cachedLocalVersion = -1;
    private long cachedParentVersion = -1;
    private long worldVersion;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    // The touches when this transform's world values were last found current (-1: never).
    private long currentAtTouches = -1;

    // Transforms live on the main thread only, so a plain counter does (an interlocked one cost every move a locked add).
    private static long NextVersion() => ++versionCounter;

    /// <summary>Changes whenever any transform changed: an unchanged value means nothing moved anywhere since.</summary>
    internal static long GlobalVersion => versionCounter;

    /// <summary>Changes when this transform's own local values or parent change (not when a parent moves).</summary>
    internal long LocalVersion => localVersion;

    /// <summary>
    /// Raised at once whenever this transform's own values or its parent change (when <see cref="LocalVersion"/> moves;
    /// a parent's move raises nothing here). What keeps a copy of many placements, such as a retained mesh, rewrites the
    /// moved ones from it instead of comparing every placement every frame.
    /// </summary>
    public event Action<Transform>? Changed;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for <paramref name="count"/> children, for an object made ahead of what will be parented to it.</summary>
    public void MakeChildRoom(int count) => children.EnsureCapacity(count);

    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        RemoveChild(parent.children, this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Touch();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName && !c.IsDestroyed) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; Touch(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; Touch(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; Touch(); } }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    // ---- world values ----

    /// <summary>Changes whenever this transform's world placement may have changed.</summary>
    public long WorldVersion
    {
        get { Refresh(); return worldVersion; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    /// <summary>This transform's own placement in its parent's space (the factor its world matrix adds to the parent's).</summary>
    public Matrix4x4 LocalToParentMatrix => LocalMatrix(localPosition, localRotation, localScale);

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World scale as the product of local scales along the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        Touch();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(float zDegrees) => LocalRotation = Quaternion.Normalize(localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathUtil.Deg2Rad));

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child");
        var go = GameObject;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldParent = parent;
        var oldScene = go.Scene;
        if (oldParent is not null) RemoveChild(oldParent.children, this);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!go.IsTemplate) go.World.Scenes.OnReparented(go, newParent.GameObject);
        }
        else if (!go.IsTemplate)
        {
            go.RootScene = oldScene;
            go.World.Scenes.OnReparented(go, null);
        }

        if (worldPositionStays)
        {
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
            localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        Touch();
        if (!go.IsTemplate) go.World.Lifecycle.RefreshActivation(go);
    }

    // A parent of hundreds (a pool's parked copies, the effects playing in a level) mostly loses a child near one end:
    // a pool hands out the copy parked last, effects end in about the order they began. Both ends are looked at in turn.
    private static void RemoveChild(List<Transform> children, Transform child)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
        for (int lo = 0, hi = all.Length - 1; lo <= hi; lo++, hi--)
        {
            if (all[hi] == child) { children.RemoveAt(hi); return; }
            if (all[lo] == child) { children.RemoveAt(lo); return; }
        }
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) RemoveChild(parent.children, this);
        parent = null;
        touches++;
    }

    /// <summary>Used by cloning: plain local copy without lifecycle work.</summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Touch();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.Touch();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Touch()
    {
        localVersion = NextVersion();
        touches++;
        Changed?.Invoke(this);
    }

    private void Refresh()
    {
        // Nothing anywhere changed since this one was last found current: its world values stand. A frame asks
        // systems and renderers deep in the scene (ten parents up) for their placement, hundreds of them under a
        // few shared parents; the first to ask walks the chain, the others stop where it passed.
        if (currentAtTouches == touches) return;
        long pv = parent?.WorldVersion ?? 0;
        if (cachedLocalVersion != localVersion || cachedParentVersion != pv)
        {
            var local = LocalMatrix(localPosition, localRotation, localScale);
            if (parent is null)
            {
                localToWorld = local;
                worldRotation = localRotation;
                lossyScale = localScale;
            }
            else
            {
                localToWorld = local * parent.localToWorld;
                worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
                lossyScale = localScale * parent.lossyScale;
            }
            cachedLocalVersion = localVersion;
            cachedParentVersion = pv;
            worldVersion = NextVersion();
        }
        currentAtTouches = touches;
    }

    // Scale, then rotation, then translation, built in place: the rotation's rows scaled and the position below them
    // is what the two full products gave, at a third of the work (a moving parent refreshes every child each frame).
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
