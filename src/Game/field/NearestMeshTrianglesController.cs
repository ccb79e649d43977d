using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Links small triangles (and the ones a level author chose) to their neighbours at each level start, so that each
/// falls by itself in the damage that takes the last of its neighbours: no sliver stays behind alone. Authored on the
/// level's template, so serialisable: each level object gets its own (a shared one would keep the last picture alive).
/// </summary>
[Serializable]
public sealed class NearestMeshTrianglesController : ILevelEditor, IInitializable, IDeinitializable
{
    private MeshDeformation? currentMeshDeformation;
    private List<LinkedTriangleInfo> setedInfo = new();
    private List<MeshTriangle> calculatedSmallTriangles = new();
    private List<MeshTriangle> setedTriangles = new();
    private readonly List<Collider2D> queryResults = new();
    private Action<MeshTriangle>? selectedHandler;
    private readonly Subscriptions subscriptions = new();

    private static bool missingSettingsLogged;

    /// <summary>The linking values: the settings asset, or values given by a test; defaults (logged) when both are missing.</summary>
    public NearestBombsSettings? Settings { get; set; }

    public List<MeshTriangle> CalculatedTriangles => calculatedSmallTriangles;
    public List<MeshTriangle> SetedTriangles => setedTriangles;
    public MeshDeformation? CurrentMeshDeformation => currentMeshDeformation;

    public void Initialize()
    {
        setedInfo = new List<LinkedTriangleInfo>();
        calculatedSmallTriangles = new List<MeshTriangle>();
        setedTriangles = new List<MeshTriangle>();
        subscriptions.Clear();
        subscriptions.Listen(selectedHandler ??= OnMeshSelected, static h => MeshTriangle.OnMeshSelected += h,
            static h => MeshTriangle.OnMeshSelected -= h);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
    }

    public void Setup(MeshDeformation meshDeformation, List<LinkedTriangleInfo>? setedTrianglesInfo)
    {
        currentMeshDeformation = meshDeformation;
        calculatedSmallTriangles.Clear();
        setedTriangles.Clear();
        setedInfo.Clear();
        var live = meshDeformation.CurrenteMeshTriangles;
        var settings = Settings ?? NearestBombsSettings.Instance;
        if (settings is null)
        {
            if (!missingSettingsLogged) CustomDebug.LogError("NearestBombsSettings asset is missing; small triangles are linked with the default values");
            missingSettingsLogged = true;
            settings = new NearestBombsSettings();
        }

        foreach (var t in live)
        {
            t.ResetNearesTriangles();
            t.IsSmalTiangle = false;
        }

        foreach (var t in live)
        {
            if (t.TriangleSquare() < settings.interestedSqueare)
            {
                t.IsSmalTiangle = true;
                calculatedSmallTriangles.Add(t);
            }
        }

        // Authored entries are checked: one that names no triangle of this picture is skipped with a log line.
        if (setedTrianglesInfo is not null)
        {
            foreach (var info in setedTrianglesInfo)
            {
                if (info is null) continue;
                if ((uint)info.triangleIndex >= (uint)live.Count)
                {
                    CustomDebug.LogError($"Linked triangle {info.triangleIndex} is out of range (the picture has {live.Count} triangles); skipped");
                    continue;
                }
                setedInfo.Add(info);
            }
        }

        for (int i = calculatedSmallTriangles.Count - 1; i >= 0; i--)
        {
            var t = calculatedSmallTriangles[i];
            bool authored = false;
            foreach (var info in setedInfo)
                if (info.triangleIndex == t.TriangleIndex) { authored = true; break; }
            if (!authored) continue;
            t.IsSmalTiangle = false;
            calculatedSmallTriangles.RemoveAt(i);
        }

        foreach (var info in setedInfo)
        {
            var t = live[info.triangleIndex];
            if (t.IsSmalTiangle) continue;
            t.IsSmalTiangle = true;
            setedTriangles.Add(t);
        }

        foreach (var t in calculatedSmallTriangles)
        {
            t.ResetNearesTriangles();
            var p = t.Transform.Position;
            var centre = new Vector2(p.X, p.Y) + t.ExcircleRadiusPosition;
            float radius = settings.deltaRadius + t.ExcircleRadius;
            Physics2D.OverlapCircle(centre, radius, queryResults);
            foreach (var c in queryResults)
            {
                var other = c.GameObject.GetComponent<MeshTriangle>();
                if (other is not null && other != t) t.AddNearestTriangle(other);
            }
            queryResults.Clear();
        }

        foreach (var t in setedTriangles)
        {
            LinkedTriangleInfo? info = null;
            foreach (var i in setedInfo)
                if (i.triangleIndex == t.TriangleIndex) { info = i; break; }
            if (info?.nestedTrianglesInfo is not { } nested) continue;
            foreach (int index in nested)
            {
                if ((uint)index >= (uint)live.Count)
                {
                    CustomDebug.LogError($"Neighbour {index} of linked triangle {t.TriangleIndex} is out of range (the picture has {live.Count} triangles); skipped");
                    continue;
                }
                t.AddNearestTriangle(live[index]);
            }
        }
    }

    private static void OnMeshSelected(MeshTriangle triangle)
    {
        var from = triangle.Transform.Position - new Vector3(0f, 0f, 10f);
        foreach (var n in triangle.NearesTriangles)
        {
            if (n.IsNull()) continue;
            CommonUtility.DrawArrow(from, n.Transform.Position - new Vector3(0f, 0f, 10f), Color.Black, 10f, 5f);
        }
    }

    /// <summary>An authored link: the triangle that falls, and the neighbours whose loss makes it fall.</summary>
    [Serializable]
    public sealed class LinkedTriangleInfo
    {
        public int triangleIndex;
        public List<int>? nestedTrianglesInfo;
    }
}
