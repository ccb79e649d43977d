using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Something besides world renderers that draws in passes: the UI canvas. Called once per camera pass (with the
/// context's camera set) and once for the overlay pass (camera null, space = target pixels, origin bottom-left).
/// </summary>
public interface IRenderContributor
{
    void Contribute(RenderContext ctx);
}

/// <summary>
/// Collects the frame's drawing in the render phase and hands it to the backend. Passes, in order: cameras drawing into
/// textures, then cameras drawing to the screen (each by ascending depth, then creation), then the overlay. In a camera
/// pass: the enabled renderers of active objects whose layer is in the culling mask and whose bounds meet the view,
/// then the contributors; all sorted by sorting layer, order in layer, depth far first, then submission order.
/// Runs late in the render phase (order 1000) so layout and particle systems have settled first.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<Renderer?> renderers = new();
    // Beside each registered renderer: it said it draws nothing for now, so the walk passes it without touching it
    // (a busy level has a thousand particle systems, most of them with no particles at a time).
    private bool[] drawsNothing = new bool[256];
    private int removedRenderers;
    private int parkedRenderers;
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> sortedCameras = new();
    private readonly List<IRenderContributor> contributors = new();
    private readonly DrawList frame = new();
    private readonly DrawList immediate = new();
    private readonly RenderContext ctx;

    public RenderSystem() { ctx = new RenderContext(frame); }

    public override int Order => 1000;

    /// <summary>Where draws go. Headless worlds record; the window host puts the Raylib backend here.</summary>
    public IRenderBackend Backend { get; set; } = new RecordingBackend();

    /// <summary>The last frame's drawing (reused each frame).</summary>
    public DrawList FrameList => frame;

    public int RendererCount => renderers.Count - removedRenderers;
    public int CameraCount => cameras.Count;
    public IReadOnlyList<Camera> Cameras => cameras;

    public static RenderSystem Of(World world) => world.GetSystem<RenderSystem>();

    // ---- registration ----

    internal void AddRenderer(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        if (drawsNothing.Length < renderers.Count) Array.Resize(ref drawsNothing, drawsNothing.Length * 2);
        drawsNothing[r.registryIndex] = r.DrawsNothing;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more renderers kept aside (pooled copies made ahead) beside those
    /// registered, so that a busy moment taking them all out grows nothing; the room kept for holes comes with it.
    /// </summary>
    public void ReserveParked(int count)
    {
        if (count <= 0) return;
        parkedRenderers += count;
        int want = renderers.Count + parkedRenderers + parkedRenderers / 4;
        renderers.EnsureCapacity(want);
        if (drawsNothing.Length < want) Array.Resize(ref drawsNothing, want);
    }

    internal void SetDrawsNothing(Renderer r, bool value)
    {
        int i = r.registryIndex;
        if (i >= 0 && i < renderers.Count && renderers[i] == r) drawsNothing[i] = value;
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        renderers[i] = null;
        r.registryIndex = -1;
        removedRenderers++;
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    public void AddContributor(IRenderContributor c)
    {
        if (!contributors.Contains(c)) contributors.Add(c);
    }

    public void RemoveContributor(IRenderContributor c) => contributors.Remove(c);

    /// <summary>
    /// Whether a camera that draws <paramref name="layer"/> may see the world box (x and y), with a quarter of its view
    /// to spare all round: a camera that moves before it next draws, or draws now for a snapshot, still finds it there.
    /// </summary>
    public bool MaySee(Vector3 min, Vector3 max, int layer)
    {
        int bit = CameraSight.LayerBit(layer);
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled || (c.CullingMask & bit) == 0) continue;
            if (new CameraSight(c).Overlaps(min, max)) return true;
        }
        return false;
    }

    internal Camera? FindMainCamera()
    {
        foreach (var c in cameras)
            if (c.GameObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
        return null;
    }

    // ---- the frame ----

    protected internal override void Render()
    {
        BuildFrame();
        Backend.Execute(frame);
    }

    /// <summary>Builds the frame's list without drawing it (the bench compares building against drawing).</summary>
    public void BuildFrame()
    {
        CompactRenderers();
        frame.Reset();
        frame.JoinTextureLayers = Backend.DrawsTextureLayers;
        ctx.List = frame;
        SortCameras();
        foreach (var cam in sortedCameras) BuildCameraPass(frame, cam);
        if (contributors.Count > 0)
        {
            int w = Screen.Width, h = Screen.Height;
            frame.BeginPass(new DrawPass
            {
                Kind = DrawPassKind.Overlay,
                ViewProjection = ScreenProjection(w, h),
                Viewport = new Rect(0, 0, w, h),
            });
            ctx.BeginOverlay(w, h);
            long mark = RenderStageTimes.Start();
            for (int i = 0; i < contributors.Count; i++) contributors[i].Contribute(ctx);
            RenderStageTimes.Add(RenderStage.Collect, mark);
            frame.EndPass();
        }
    }

    /// <summary>Target pixels (origin bottom-left, y up) to clip space.</summary>
    public static Matrix4x4 ScreenProjection(float width, float height) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, 0, 0,
        -1, -1, 0, 1);

    private void SortCameras()
    {
        sortedCameras.Clear();
        // Texture targets first, so screen cameras in the same frame see them drawn; then by depth, stable.
        for (int pass = 0; pass < 2; pass++)
        {
            int start = sortedCameras.Count;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled || (c.TargetTexture is not null) != (pass == 0)) continue;
                int i = sortedCameras.Count;
                while (i > start && sortedCameras[i - 1].Depth > c.Depth) i--;
                sortedCameras.Insert(i, c);
            }
        }
    }

    private void BuildCameraPass(DrawList list, Camera cam, SortingLimit? below = null)
    {
        list.BeginPass(new DrawPass
        {
            Kind = DrawPassKind.Camera,
            Camera = cam,
            Target = cam.TargetTexture,
            ClearColor = cam.ClearFlags == CameraClearFlags.SolidColor,
            ClearColorValue = cam.BackgroundColor,
            ViewProjection = cam.ViewProjectionMatrix,
            Viewport = cam.PixelRect,
        });
        ctx.List = list;
        ctx.BeginCamera(cam);
        long mark = RenderStageTimes.Start();
        int mask = cam.CullingMask;
        long frameNo = World.Time.FrameCount;
        for (int i = 0; i < renderers.Count; i++)
        {
            // The renderers coming next are asked for ahead, then their objects (for the layer): the walk goes
            // through hundreds of small objects spread over the heap and would otherwise wait for each in turn.
            int count = renderers.Count;
            if (i + 8 < count && !drawsNothing[i + 8]) MemoryHint.Prefetch(renderers[i + 8], 2);
            if (i + 4 < count && !drawsNothing[i + 4]) MemoryHint.Prefetch(renderers[i + 4]?.AttachedObject, 2);
            if (drawsNothing[i]) continue;
            var r = renderers[i];
            // Registered renderers are enabled in active objects (they leave the list on disable).
            if (r is null || r.IsDestroyed) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            try
            {
                if (r.EmitIfVisible(ctx)) r.lastDrawnFrame = frameNo;
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
        for (int i = 0; i < contributors.Count; i++) contributors[i].Contribute(ctx);
        RenderStageTimes.Add(RenderStage.Collect, mark);
        if (below is { } limit) list.KeepBelow(limit);
        list.EndPass();
    }

    // Closing up touches every renderer after the first gap (a cache miss each, a thousand of them when effects come
    // and go every frame), so it waits until a quarter of the list is gaps; the walk passes a gap for the price of a
    // null check, and the order of the others is the same either way.
    private void CompactRenderers()
    {
        if (removedRenderers == 0 || removedRenderers * 4 < renderers.Count) return;
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            r.registryIndex = w;
            drawsNothing[w] = drawsNothing[i];
            renderers[w++] = r;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        removedRenderers = 0;
    }

    // ---- immediate drawing ----

    /// <summary>
    /// Draws one camera now into its target (what a snapshot for a blur needs); with <paramref name="below"/>, only
    /// what sorts under that limit.
    /// </summary>
    public void RenderCameraNow(Camera cam, SortingLimit? below = null)
    {
        CompactRenderers();
        immediate.Reset();
        immediate.JoinTextureLayers = Backend.DrawsTextureLayers;
        BuildCameraPass(immediate, cam, below);
        ctx.List = frame;
        Backend.Execute(immediate);
    }

    /// <summary>
    /// Draws the screen-space interface (the overlay pass) now into <paramref name="target"/>, over what it holds or
    /// after clearing it; with <paramref name="below"/>, only what sorts under that limit. Layout is the last frame's,
    /// which is what the screen shows.
    /// </summary>
    public void RenderOverlayNow(RenderTexture target, bool clear, Color clearColor, SortingLimit? below = null)
    {
        immediate.Reset();
        immediate.JoinTextureLayers = Backend.DrawsTextureLayers;
        int w = Screen.Width, h = Screen.Height;
        immediate.BeginPass(new DrawPass
        {
            Kind = DrawPassKind.Overlay,
            Target = target,
            ClearColor = clear,
            ClearColorValue = clearColor,
            ViewProjection = ScreenProjection(w, h),
            Viewport = new Rect(0, 0, w, h),
        });
        ctx.List = immediate;
        ctx.BeginOverlay(w, h);
        for (int i = 0; i < contributors.Count; i++) contributors[i].Contribute(ctx);
        if (below is { } limit) immediate.KeepBelow(limit);
        immediate.EndPass();
        ctx.List = frame;
        Backend.Execute(immediate);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/> through a pass of a material, now.</summary>
    public void Blit(Texture source, RenderTexture target, Material? material = null, int shaderPass = 0)
    {
        immediate.Reset();
        immediate.AddPass(new DrawPass
        {
            Kind = DrawPassKind.Blit,
            Target = target,
            Source = source,
            Material = material,
            ShaderPass = Math.Clamp(shaderPass, 0, Math.Max(0, (material?.PassCount ?? 1) - 1)),
            ViewProjection = ScreenProjection(target.Width, target.Height),
            Viewport = new Rect(0, 0, target.Width, target.Height),
        });
        Backend.Execute(immediate);
    }
}

/// <summary>Drawing calls outside the frame's passes.</summary>
public static class Graphics
{
    public static void Blit(Texture source, RenderTexture target, Material? material = null, int pass = 0)
        => World.Current.GetSystem<RenderSystem>().Blit(source, target, material, pass);
}
