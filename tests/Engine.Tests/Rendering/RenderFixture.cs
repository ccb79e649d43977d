/*
 * Sets up a fresh headless world for a rendering test and exposes the frame it records. A test
 * makes objects with the helpers, steps Host, then reads Frame or DrawOrder. Sorting layers and
 * layer names are static state, so they are reset both on entry and in Dispose, and a test must
 * dispose the fixture to leave none of its names behind.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

/// <summary>A headless world with helpers to make cameras and small meshes and to read the recorded frame.</summary>
public sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        Host = new HeadlessHost();
        SortingLayer.Reset();
        LayerMask.ResetNames();
        System = RenderSystem.Of(Host.World);
    }

    public HeadlessHost Host { get; }
    public RenderSystem System { get; }
    /// <summary>
    /// The cast throws if the system runs on another backend, so a wrong setup shows at the first
    /// use.
    /// </summary>
    public RecordingBackend Recorder => (RecordingBackend)System.Backend;
    public DrawList Frame => System.FrameList;

    /// <summary>
    /// The camera stands at z -10, back from the z 0 plane where the tests put most of their
    /// objects.
    /// </summary>
    public Camera MakeCamera(string name = "Game", float depth = 0f, float size = 960f, int mask = LayerMask.Everything)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Depth = depth;
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// A right triangle with its corner at the local origin, so the object's position is that
    /// corner and not the centre.
    /// </summary>
    public static Mesh Triangle(Color color, float size = 10f)
    {
        var m = new Mesh();
        m.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, size, 0), new Vector3(size, 0, 0) };
        m.Colors = new[] { color, color, color };
        m.Triangles = new[] { 0, 1, 2 };
        return m;
    }

    /// <summary>
    /// A null material is handed on as it is, while a null colour becomes white.
    /// </summary>
    public MeshRenderer MakeTriangle(string name, Vector3 position, Material? material = null, string layer = SortingLayer.DefaultName,
        int order = 0, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Triangle(color ?? Color.White);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Names of the sources drawn in a pass, in draw order.</summary>
    public List<string> DrawOrder(int pass)
    {
        // Goes through the pass's sorted order and not the order in which commands were added. A
        // source that is not a component shows as "?", so the list keeps its length.
        var names = new List<string>();
        var p = Frame.Passes[pass];
        for (int i = 0; i < p.OrderCount; i++)
            names.Add(Frame.SortedCommand(p, i).Source is Component c ? c.GameObject.Name : "?");
        return names;
    }

    public void Dispose()
    {
        Host.Dispose();
        SortingLayer.Reset();
        LayerMask.ResetNames();
    }
}
