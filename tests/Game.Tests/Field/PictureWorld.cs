using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

/// <summary>A headless world with one picture built from a mesh, its root at (0, 0, 100).</summary>
internal sealed class PictureWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly MeshDeformation Mesh;

    public PictureWorld(PictureMeshAsset? asset, Action<MeshDeformation>? tune = null, NodeStarsSettings? stars = null)
    {
        _ = Scheduler.Instance;
        Mesh = FieldTemplates.CreateMeshDeformation(null)!;
        tune?.Invoke(Mesh);
        Mesh.Initialize(asset, 1f, new Vector2(0.5f, 0.5f), new Bounds(Vector3.Zero, new Vector3(1000f, 1000f, 0f)), stars);
    }

    /// <summary>Columns x rows cells of 20 units, two triangles each, centred on the root.</summary>
    public static PictureWorld Grid(int columns, int rows, Action<MeshDeformation>? tune = null, NodeStarsSettings? stars = null)
        => new(PictureMeshAsset.CreateGrid(columns, rows, 20f), tune, stars);

    /// <summary>A fly-off table that always lets <paramref name="flyCap"/> fly, from damages of at least <paramref name="minTaken"/>.</summary>
    public static MeshAnimatingChanceSettings Chances(int flyCap, int minTaken = 3, int onlyEffectAtOrBelow = 0) => new()
    {
        chanceDataList = { new MeshAnimatingChanceSettings.Data { weigth = 1f, triangles = flyCap } },
        minTrianglesCountInExplodePlayProgramaticcalyEffect = minTaken,
        trianglesCountToPlayOnlyEffect = onlyEffectAtOrBelow,
    };

    public void Dispose() => Host.Dispose();
}
