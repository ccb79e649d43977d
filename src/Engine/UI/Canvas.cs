using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// The root of an interface tree, or a nested canvas. A root canvas sizes its rectangle to the screen (divided by the
/// scale factor of its <see cref="CanvasScaler"/>) and places itself: without a camera its world space is screen pixels;
/// with a camera it stands at <see cref="PlaneDistance"/> in front of that camera. A nested canvas with
/// <see cref="OverrideSorting"/> draws (and is hit) in its own <see cref="SortingOrder"/> instead of its parent's.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;

    /// <summary>Distance in front of the camera (camera canvases only).</summary>
    public float PlaneDistance = 100f;

    /// <summary>The camera a root canvas stands in front of; none: the canvas draws over everything in screen pixels.</summary>
    public Camera? WorldCamera;

    /// <summary>Sorting layer of a root canvas (or of a nested one that overrides sorting).</summary>
    public string SortingLayerName = SortingLayer.DefaultName;

    /// <summary>Set by the canvas scaler; canvas units are screen pixels divided by it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>A nested canvas sorts on its own instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top canvas of this tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The order the canvas draws in: its own when it is a root or overrides, else its parent's.</summary>
    public int EffectiveSortingOrder => SortingCanvas.sortingOrder;

    /// <summary>The canvas whose sorting layer and order this one draws with: itself when it is a root or overrides.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSorting)
            {
                var p = c.FindParentCanvas();
                if (p is null) break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>This canvas's batch for the touch test, kept with it; empty between touches.</summary>
    internal CanvasSystem.CanvasBatch? Batch;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }

    /// <summary>The camera the tree is drawn by (the root's, when it is active), or none for a screen-pixel canvas.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            var cam = RootCanvas.WorldCamera;
            return cam.IsAlive() && cam!.IsActiveAndEnabled ? cam : null;
        }
    }

    /// <summary>A world point of this canvas to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var cam = ActiveCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen pixel to the world point on this canvas' plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var root = RootCanvas;
        var cam = root.ActiveCamera;
        if (cam is null) return new Vector3(screen.X, screen.Y, root.Transform.Position.Z);
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, root.EffectivePlaneDistance(cam)));
    }

    /// <summary>Lays out and places every canvas now (normally done once a frame, before drawing).</summary>
    public static void ForceUpdateCanvases() => World.Current.GetSystem<CanvasSystem>().UpdateCanvases();

    protected override void OnEnable()
    {
        GameObject.World.GetSystem<CanvasSystem>().Register(this);
        if (IsRootCanvas) UpdatePlacement();
    }

    protected override void OnDisable()
    {
        GameObject.World.GetSystem<CanvasSystem>().Unregister(this);
        Unroot();
    }

    /// <summary>A root canvas covers the screen: size, scale and position follow the screen and the scaler.</summary>
    internal void UpdatePlacement()
    {
        var rt = RectTransform;
        if (!IsRootCanvas)
        {
            Unroot();
            return;
        }
        var cam = ActiveCamera;
        float pixelsW = cam?.PixelWidth ?? Screen.Width, pixelsH = cam?.PixelHeight ?? Screen.Height;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) ScaleFactor = scaler.ComputeScaleFactor(pixelsW, pixelsH);
        float s = ScaleFactor <= 0f ? 1f : ScaleFactor;
        rt.DriveAsRoot(new Vector2(pixelsW / s, pixelsH / s));
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        if (cam is null)
        {
            // Screen-pixel canvas: its world space is the target's pixels.
            t.LocalScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
            t.Rotation = Quaternion.Identity;
            t.Position = new Vector3(pixelsW * 0.5f, pixelsH * 0.5f, 0f);
            return;
        }
        // In front of the camera, filling its view: one canvas unit is s pixels of the camera's view.
        float worldPerPixel = pixelsH > 0 ? 2f * cam.OrthographicSize / pixelsH : 1f;
        float ws = s * worldPerPixel;
        var ct = cam.Transform;
        t.LocalScale = new Vector3(ws / NonZero(parentScale.X), ws / NonZero(parentScale.Y), ws / NonZero(parentScale.Z));
        t.Rotation = ct.Rotation;
        var centre = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, EffectivePlaneDistance(cam)));
        t.Position = centre;
    }

    /// <summary>No longer placed as a root: a plain rectangle again, at the scale and turn of its parent.</summary>
    internal void Unroot()
    {
        var rt = RectTransform;
        if (!rt.PositionDriven) return;
        rt.ReleaseDrive();
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The plane distance kept inside the camera's clip range: a canvas on or behind the near plane would be clipped
    /// away entirely, so one authored at 0 stands just past the near plane instead.
    /// </summary>
    internal float EffectivePlaneDistance(Camera cam)
    {
        float near = cam.NearClipPlane + 0.01f, far = cam.FarClipPlane - 0.01f;
        return far <= near ? PlaneDistance : Math.Clamp(PlaneDistance, near, far);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}

public enum CanvasScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>Scales a root canvas so a layout authored for the reference resolution fits the screen.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The portrait resolution layouts are authored for.</summary>
    public Vector2 ReferenceResolution = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>0 matches the width, 1 the height, in between blends them (on a log scale).</summary>
    public float MatchWidthOrHeight;

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    public float ComputeScaleFactor() => ComputeScaleFactor(Screen.Width, Screen.Height);

    /// <summary>The scale for a view of this many pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float m = MathUtil.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected override void OnEnable()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsActiveAndEnabled) canvas.UpdatePlacement();
    }
}

/// <summary>Fades, disables and lets touches through a whole subtree.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float alpha = 1f;

    /// <summary>Gestures under a group that is not interactable do not react (the area still blocks when it blocks raycasts).</summary>
    public bool Interactable = true;

    /// <summary>When off, the subtree is transparent to touches: they reach what lies below.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathUtil.Clamp01(value);
    }

    /// <summary>The combined effect of the groups on an object and its parents.</summary>
    public static void Evaluate(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.Interactable;
                blocksRaycasts &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }
}
