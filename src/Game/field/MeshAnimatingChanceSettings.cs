namespace Prismfall.Field;

/// <summary>
/// How many triangles of one explosion may fly off (Resources/Settings/MeshAnimatingChanceSettings.json): a weighted
/// table of counts, and when no triangle flies at all. Author the rows with <c>triangles</c> 0, 1, 2, ... in order.
/// </summary>
public sealed class MeshAnimatingChanceSettings
{
    /// <summary>The weighted fly-off counts.</summary>
    public List<Data> chanceDataList = new();
    /// <summary>No triangle flies while this many live triangles or fewer remain after the damage.</summary>
    public int trianglesCountToPlayOnlyEffect;
    /// <summary>No triangle flies when the damage takes fewer than this many.</summary>
    public int minTrianglesCountInExplodePlayProgramaticcalyEffect = 3;

    public List<Data> InitilizeSettings() => chanceDataList;

    public (float TrianglesCountToPlayOnlyEffect, float MinTrianglesCountInExplode) InitializeDestroySettings() =>
        (trianglesCountToPlayOnlyEffect, minTrianglesCountInExplodePlayProgramaticcalyEffect);

    /// <summary>One row: a weight and the number of triangles that may fly when it is drawn.</summary>
    public sealed class Data
    {
        public float weigth;
        public int triangles;
    }
}
