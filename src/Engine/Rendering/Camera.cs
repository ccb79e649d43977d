using System.Numerics;

namespace Prismfall.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic view of the world. It looks along its transform's forward (+z): depth is the distance along it,
/// and far things draw first. <see cref="OrthographicSize"/> is half the view's height in world units.
/// Screen points are pixels of the drawing surface (or of the target texture) with the origin bottom-left and y up;
/// viewport points are 0..1 over the camera's <see cref="Rect"/>; both carry the depth in z.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private float depth;
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private Color backgroundColor = new(0.05f, 0.04f, 0.11f, 1f);
    [SerializeField] private int cullingMask = LayerMask.Everything;
    [SerializeField] private RenderTexture? targetTexture;
    [SerializeField] private Rect rect = new(0, 0, 1, 1);
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }
    /// <summary>Cameras draw lowest depth first: the interface camera has the higher one.</summary>
    public float Depth { get => depth; set => depth = value; }
    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }
    public int CullingMask { get => cullingMask; set => cullingMask = value; }
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }
    /// <summary>Normalised viewport in the target (0..1, origin bottom-left).</summary>
    public Rect Rect { get => rect; set => rect = value; }
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }
    public bool Orthographic => true;

    public int TargetWidth => targetTexture?.Width ?? Screen.Width;
    public int TargetHeight => targetTexture?.Height ?? Screen.Height;

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect => new(rect.X * TargetWidth, rect.Y * TargetHeight, rect.Width * TargetWidth, rect.Height * TargetHeight);
    public int PixelWidth => (int)MathF.Round(rect.Width * TargetWidth);
    public int PixelHeight => (int)MathF.Round(rect.Height * TargetHeight);
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => orthographicSize * Aspect;

    public static Camera? Main
    {
        get
        {
            var sys = World.Current.FindSystem<RenderSystem>();
            return sys?.FindMainCamera();
        }
    }

    public static int AllCamerasCount => World.Current.FindSystem<RenderSystem>()?.CameraCount ?? 0;

    /// <summary>World to camera space: x right, y up, z forward (the depth).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space (x, y in -1..1; z in -1..1 between the clip planes).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float hw = HalfWidth, hh = orthographicSize;
            float n = nearClipPlane, f = farClipPlane;
            float dz = f - n == 0f ? 1f : f - n;
            return new Matrix4x4(
                1f / hw, 0, 0, 0,
                0, 1f / hh, 0, 0,
                0, 0, 2f / dz, 0,
                0, 0, -(f + n) / dz, 1);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        return new Vector3(c.X / (2f * HalfWidth) + 0.5f, c.Y / (2f * orthographicSize) + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = new Vector3((viewport.X - 0.5f) * 2f * HalfWidth, (viewport.Y - 0.5f) * 2f * orthographicSize, viewport.Z);
        var t = Transform;
        return Vector3.Transform(c, Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>z of the screen point is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world rectangle the camera sees (its rotation about z is ignored).</summary>
    public Rect WorldViewRect
    {
        get
        {
            var p = Transform.Position;
            float hw = HalfWidth, hh = orthographicSize;
            return new Rect(p.X - hw, p.Y - hh, hw * 2f, hh * 2f);
        }
    }

    // ---- drawing ----

    /// <summary>Draws this camera now, into its target texture (or the main target), outside the frame's pass list.</summary>
    public void Render() => GameObject.World.GetSystem<RenderSystem>().RenderCameraNow(this);

    protected override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().AddCamera(this);
    protected override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().RemoveCamera(this);
}
