using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>A welded corner of the picture and the triangles that meet there.</summary>
public sealed class UniquePointInfo
{
    private readonly int _index;
    public Vector3 vertice;
    public HashSet<MeshTriangle> triangleSet;

    public UniquePointInfo(Vector3 vertice, HashSet<MeshTriangle> triangleSet)
    {
        _index = UniquePointsHolder.UniquePointIndex();
        this.vertice = vertice;
        this.triangleSet = triangleSet;
    }

    public int UniqueIndex => _index;

    public void AddTriangle(MeshTriangle triangle) => triangleSet.Add(triangle);

    public void Clear() => triangleSet.Clear();

    /// <summary>Some triangle of this point still exists undamaged.</summary>
    public bool IsExistTriangle
    {
        get
        {
            foreach (var t in triangleSet)
                if (!t.IsNull() && !t.IsDamaged) return true;
            return false;
        }
    }
}

