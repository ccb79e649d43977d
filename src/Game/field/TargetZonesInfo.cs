using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Aim points over what is left of the picture for the homing sub-bombs: a grid of circles as wide as a sub-bomb's
/// blast; every grid circle that still touches a triangle gives one zone centred on the nearest such triangle.
/// </summary>
public sealed class TargetZonesInfo
{
    public const float RadiusMultiplierForCalculations = 0.8f;
    /// <summary>The most grid points one rebuild lays out; past it the points move apart (a picture of 1080 × 1920 reaches
    /// it only below a bomb radius of about 7).</summary>
    public const int MaxGridCells = 16384;

    private readonly List<Zone> currentZones = new();
    private readonly Stack<Zone> spareZones = new();
    private float[] innerBest = Array.Empty<float>();
    private int[] innerIndex = Array.Empty<int>();
    private float[] fringeBest = Array.Empty<float>();
    private int[] fringeIndex = Array.Empty<int>();
    private Vector3 lastChoosedZoneCenter;
    private float lastRadiusWhenCalculating;
    private int recalculateHandlers;
    private Action<float, bool>? progressHandler;
    private bool gridBoundLogged;

    /// <summary>The picture the zones are laid over and its position; null when the active level is not a picture level.</summary>
    public Func<(MeshDeformation Mesh, Vector3 MeshPosition)?>? PictureSource { get; set; }

    private IReadOnlyList<Settings>? zonesSettings;

    /// <summary>The settings records, one per bomb origin: the controllers' record unless a test gives its own.</summary>
    public IReadOnlyList<Settings> ZonesSettings
    {
        get => zonesSettings ?? (IReadOnlyList<Settings>?)DataStorage.Instance.ControllersSettings?.TargetZonesSettings ?? Array.Empty<Settings>();
        set => zonesSettings = value;
    }

    public IReadOnlyList<Zone> CurrentZones => currentZones;
    public Vector3 LastChoosedZoneCenter => lastChoosedZoneCenter;
    public float LastRadiusWhenCalculating => lastRadiusWhenCalculating;

    public void RecalculateAreas(float bombRadius)
    {
        if (PictureSource?.Invoke() is not { } picture) return;
        RecalculateAreas(bombRadius, picture.Mesh, picture.MeshPosition);
    }

    /// <summary>
    /// Rebuilds the zones over this picture, centred on <paramref name="meshPosition"/>. For each grid point the zone
    /// goes to the live triangle nearest to it whose shape touches the circle of the full bomb radius: a triangle whose
    /// centre lies inside the circle always touches it (the centre is inside the triangle), so shapes are tested only
    /// for the fringe, and each triangle visits only the grid points within its reach instead of a query per point.
    /// </summary>
    public void RecalculateAreas(float bombRadius, MeshDeformation mesh, Vector3 meshPosition)
    {
        float r = bombRadius * RadiusMultiplierForCalculations;
        var e = mesh.MeshBounds.Extents * mesh.MeshScale;
        RecycleFreeZones();
        if (r > 0f && mesh.CollidersEnabled)
        {
            float spacing = 2f * r;
            long columns = CellsAlong(2f * e.X, spacing), rows = CellsAlong(2f * e.Y, spacing);
            if (columns * rows > MaxGridCells)
            {
                if (!gridBoundLogged)
                {
                    gridBoundLogged = true;
                    CustomDebug.LogWarning($"The aim-zone grid for a bomb radius of {bombRadius} would have {columns * rows} points; its points move apart to keep it within {MaxGridCells}");
                }
                spacing = MathF.Max(spacing, MathF.Sqrt(4f * e.X * e.Y / MaxGridCells));
                while ((columns = CellsAlong(2f * e.X, spacing)) * (rows = CellsAlong(2f * e.Y, spacing)) > MaxGridCells) spacing *= 1.05f;
            }
            float half = spacing * 0.5f;
            var first = new Vector2(meshPosition.X - e.X + half, meshPosition.Y + e.Y - half);
            if (columns > 0 && rows > 0) Scan(mesh, bombRadius, first, spacing, (int)columns, (int)rows);
        }
        lastRadiusWhenCalculating = bombRadius;
    }

    /// <summary>Grid points along one side; none for a side that is not a positive finite length.</summary>
    private static long CellsAlong(float length, float spacing)
    {
        double n = Math.Ceiling((double)length / spacing);
        return n > 0 ? (long)Math.Min(n, int.MaxValue) : 0;
    }

    private void Scan(MeshDeformation mesh, float radius, Vector2 first, float spacing, int columns, int rows)
    {
        int cells = columns * rows;
        if (innerBest.Length < cells)
        {
            innerBest = new float[cells];
            innerIndex = new int[cells];
            fringeBest = new float[cells];
            fringeIndex = new int[cells];
        }
        Array.Fill(innerBest, float.MaxValue, 0, cells);
        Array.Fill(innerIndex, -1, 0, cells);
        Array.Fill(fringeBest, float.MaxValue, 0, cells);
        Array.Fill(fringeIndex, -1, 0, cells);

        var rootPosition = mesh.Transform.Position;
        var root = new Vector2(rootPosition.X, rootPosition.Y);
        float radiusSq = radius * radius;
        float reach = radius + mesh.MaxCornerDistance;
        float reachSq = reach * reach;
        float inverse = 1f / spacing;
        int live = mesh.LiveCount;

        // First the centres inside each circle (no triangle object is read); only circles left without one look at
        // the shapes of the triangles near them.
        for (int t = 0; t < live; t++)
        {
            var p = mesh.LivePosition(t, root);
            int j0 = Math.Max(0, (int)MathF.Ceiling((p.X - radius - first.X) * inverse));
            int j1 = Math.Min(columns - 1, (int)MathF.Floor((p.X + radius - first.X) * inverse));
            int i0 = Math.Max(0, (int)MathF.Ceiling((first.Y - p.Y - radius) * inverse));
            int i1 = Math.Min(rows - 1, (int)MathF.Floor((first.Y - p.Y + radius) * inverse));
            for (int i = i0; i <= i1; i++)
            {
                float dy = first.Y - spacing * i - p.Y;
                for (int j = j0; j <= j1; j++)
                {
                    float dx = first.X + spacing * j - p.X;
                    float d = dx * dx + dy * dy;
                    int cell = i * columns + j;
                    if (d <= radiusSq && d < innerBest[cell]) { innerBest[cell] = d; innerIndex[cell] = t; }
                }
            }
        }
        bool anyEmpty = false;
        for (int cell = 0; cell < cells && !anyEmpty; cell++) anyEmpty = innerIndex[cell] < 0;
        if (anyEmpty)
        {
            var triangles = mesh.CurrenteMeshTriangles;
            for (int t = 0; t < live; t++)
            {
                var p = mesh.LivePosition(t, root);
                int j0 = Math.Max(0, (int)MathF.Ceiling((p.X - reach - first.X) * inverse));
                int j1 = Math.Min(columns - 1, (int)MathF.Floor((p.X + reach - first.X) * inverse));
                int i0 = Math.Max(0, (int)MathF.Ceiling((first.Y - p.Y - reach) * inverse));
                int i1 = Math.Min(rows - 1, (int)MathF.Floor((first.Y - p.Y + reach) * inverse));
                for (int i = i0; i <= i1; i++)
                {
                    for (int j = j0; j <= j1; j++)
                    {
                        int cell = i * columns + j;
                        if (innerIndex[cell] >= 0) continue;
                        var point = new Vector2(first.X + spacing * j, first.Y - spacing * i);
                        float d = Vector2.DistanceSquared(point, p);
                        if (d <= reachSq && d < fringeBest[cell] && MeshDeformation.TouchesCircle(triangles[t], p, point, radiusSq))
                        {
                            fringeBest[cell] = d;
                            fringeIndex[cell] = t;
                        }
                    }
                }
            }
        }

        // Each zone goes to the front in scan order, so the list runs from the last grid point back to the first.
        for (int cell = cells - 1; cell >= 0; cell--)
        {
            int t = innerIndex[cell] >= 0 ? innerIndex[cell] : fringeIndex[cell];
            if (t < 0) continue;
            var p = mesh.LivePosition(t, root);
            currentZones.Add(TakeZone(new Vector3(p.X, p.Y, 0f)));
        }
    }

    // Zones nobody holds are reused by the next rebuild; a taken zone stays with the bomb that holds it until it lets
    // go: each premium volley's bombs took zones that every later rebuild then made anew.
    private void RecycleFreeZones()
    {
        foreach (var zone in currentZones)
        {
            zone.listed = false;
            if (!zone.held) spareZones.Push(zone);
        }
        currentZones.Clear();
    }

    private Zone TakeZone(Vector3 center, bool held = false)
    {
        if (!spareZones.TryPop(out var zone)) zone = new Zone(center) { owner = this };
        zone.center = center;
        zone.isFree = true;
        zone.held = held;
        // A held zone near the last one is the bomb's own, never in the rebuilt list.
        zone.listed = !held;
        return zone;
    }

    private void Release(Zone zone)
    {
        if (!zone.held) return;
        zone.held = false;
        // A listed zone stays taken until the next rebuild recycles it.
        if (!zone.listed) spareZones.Push(zone);
    }

    /// <summary>The first free zone, now taken; null when every zone is taken.</summary>
    public Zone? GetFreeZone()
    {
        foreach (var zone in currentZones)
        {
            if (!zone.isFree) continue;
            zone.isFree = false;
            zone.held = true;
            lastChoosedZoneCenter = zone.center;
            return zone;
        }
        return null;
    }

    /// <summary>A point near the last chosen zone, held as a zone: for a bomb that found every zone taken.</summary>
    public Zone TakeZoneNear(BombComeInPlacement placement)
    {
        return TakeZone(GetPositionNearLastChoosedZone(placement), held: true);
    }

    public Vector3 GetPositionNearLastChoosedZone(BombComeInPlacement placement)
    {
        float angle = GameRandom.Range(0f, 360f) * MathUtil.Deg2Rad;
        float d = SettingsFor(placement)?.distanceForHitNearLastChoosedZone ?? 0f;
        return new Vector3(lastChoosedZoneCenter.X + d * MathF.Cos(angle), lastChoosedZoneCenter.Y + d * MathF.Sin(angle), 0f);
    }

    /// <summary>Rebuilds the zones after every progress change until the matching finish (each start adds one handler).</summary>
    public void StartRecalculatingOnMeshDamage()
    {
        progressHandler ??= OnProgressChanged;
        recalculateHandlers++;
        LevelMeshHandler.OnProgressChanged += progressHandler;
    }

    public void FinishRecalculatingOnMeshDamage()
    {
        if (recalculateHandlers == 0 || progressHandler is null) return;
        recalculateHandlers--;
        LevelMeshHandler.OnProgressChanged -= progressHandler;
    }

    public void Reset() => RecycleFreeZones();

    // Indexed, with no predicate: a closure over the placement and the list's enumerator at every choice of a homing bomb.
    private Settings? SettingsFor(BombComeInPlacement placement)
    {
        var all = ZonesSettings;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { } s && s.bombComeInPlacement == placement) return s;
        return null;
    }

    public Settings? GetSettings(Predicate<Settings> match)
    {
        foreach (var s in ZonesSettings)
            if (s is not null && match(s)) return s;
        return null;
    }

    private void OnProgressChanged(float progress, bool withAnimation) => RecalculateAreas(lastRadiusWhenCalculating);

    public sealed class Zone
    {
        public bool isFree = true;
        public Vector3 center;
        // The rebuilds it serves, whether a bomb holds it and whether the current list has it.
        internal TargetZonesInfo? owner;
        internal bool held, listed;

        public Zone(Vector3 center) => this.center = center;

        /// <summary>Its holder is done with it: once out of the list it serves a later rebuild.</summary>
        public void LetGo() => owner?.Release(this);
    }

    [Serializable]
    public sealed class Settings
    {
        public BombComeInPlacement bombComeInPlacement;
        public float distanceForHitNearLastChoosedZone;
    }
}
