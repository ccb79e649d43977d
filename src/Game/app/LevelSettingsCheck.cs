using System.Globalization;
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// What a level file must hold before it is played. A bomb entry the game cannot make (a type with no bomb template)
/// is dropped and a count above <see cref="MaxBombsPerEntry"/> is cut down, each with one line: the rest of the level
/// still plays, and a pool left empty takes the bomb pool's own fallback. A picture or field element that is not placed
/// on the field (a coordinate that is not a finite number, or one far outside), a picture scale that cannot be drawn, a
/// list that is missing or holds more than <see cref="MaxElementsPerKind"/> elements, or a wall or area size beyond
/// <see cref="MaxElementSize"/> refuses the level: the answer says why (the field, and the entry), and the level is not
/// played.
/// </summary>
public static class LevelSettingsCheck
{
    /// <summary>The most bombs one pool entry may hold; the level's queue holds one entry per bomb.</summary>
    public const int MaxBombsPerEntry = 500;

    /// <summary>How far (in field sizes) the picture's centre may lie outside the field; authored levels sit inside it.</summary>
    public const float MaxFieldOverhang = 0.5f;

    /// <summary>The largest picture scale; pictures are authored at scale 1 for the 1080-wide field.</summary>
    public const float MaxMeshScale = 10f;

    /// <summary>How far (in units, on each axis) a field element may be placed from the picture: beyond the whole field.</summary>
    public const float MaxElementOffset = 2000f;

    /// <summary>The most elements of one kind (walls, areas, portal pairs, bubbles, placed bombs) a level may hold.</summary>
    public const int MaxElementsPerKind = 100;

    /// <summary>The largest wall side or area size, in units: more than the whole field.</summary>
    public const float MaxElementSize = 2000f;

    /// <summary>Repairs what can be repaired in place and answers why the level cannot be played, or none.</summary>
    public static string? Check(BaseLevelSettings settings)
    {
        string name = settings.AssetName.Length > 0 ? settings.AssetName : settings.LevelName;
        CheckPool(settings.bombPool, nameof(settings.bombPool), name);
        CheckPool(settings.bombPoolForRandomLibrary, nameof(settings.bombPoolForRandomLibrary), name);
        return ListProblem(settings) ?? SizeProblem(settings, name) ?? PlacementProblem(settings);
    }

    // A list left out of the file (null) or far longer than any field holds refuses the level, before anything walks it.
    private static string? ListProblem(BaseLevelSettings settings)
    {
        string? problem = List(settings.boostersInfo, nameof(settings.boostersInfo))
                          ?? List(settings.areaInfo, nameof(settings.areaInfo))
                          ?? List(settings.staticBombsInfo, nameof(settings.staticBombsInfo))
                          ?? List(settings.boxObstaclesInfo, nameof(settings.boxObstaclesInfo))
                          ?? List(settings.portalsInfo, nameof(settings.portalsInfo));
        if (problem is not null || settings is not LevelSettings picture) return problem;
        if (picture.effectsOnTriagnlePointsPositions is null) return $"its {nameof(picture.effectsOnTriagnlePointsPositions)} is null";
        if (picture.linkedTriangleInfos is null) return $"its {nameof(picture.linkedTriangleInfos)} is null";
        return null;
    }

    private static string? List<T>(List<T>? list, string field)
    {
        if (list is null) return $"its {field} is null";
        if (list.Count > MaxElementsPerKind) return $"its {field} holds {list.Count} entries, more than {MaxElementsPerKind}";
        return null;
    }

    // Walls and areas are built across their size (spline points, wall cells): a size that is not a number, not
    // positive or beyond the field would build without end.
    private static string? SizeProblem(BaseLevelSettings settings, string name)
    {
        for (int i = 0; i < settings.boxObstaclesInfo.Count; i++)
        {
            var wall = settings.boxObstaclesInfo[i];
            if (wall is null) continue;
            if (!IsSize(wall.width)) return SizeRefusal(nameof(settings.boxObstaclesInfo), i, nameof(wall.width), wall.width);
            if (!IsSize(wall.height)) return SizeRefusal(nameof(settings.boxObstaclesInfo), i, nameof(wall.height), wall.height);
        }
        for (int i = 0; i < settings.areaInfo.Count; i++)
        {
            var area = settings.areaInfo[i];
            if (area is not null && !IsSize(area.size)) return SizeRefusal(nameof(settings.areaInfo), i, nameof(area.size), area.size);
        }
        for (int i = 0; i < settings.boostersInfo.Count; i++)
        {
            var booster = settings.boostersInfo[i];
            if (booster is null || booster.bombsCount <= MaxBombsPerEntry) continue;
            CustomDebug.LogWarning($"Level '{name}': boostersInfo[{i}].bombsCount {booster.bombsCount} is more than {MaxBombsPerEntry}; {MaxBombsPerEntry} are given");
            booster.bombsCount = MaxBombsPerEntry;
        }
        return null;
    }

    private static bool IsSize(float size) => size > 0f && size <= MaxElementSize;

    private static string SizeRefusal(string list, int index, string field, float value)
        => string.Create(CultureInfo.InvariantCulture, $"its {list}[{index}].{field} {value} is not in (0, {MaxElementSize}]");

    /// <summary>A type the game can make a bomb of: a real type with a template in the content registry.</summary>
    public static bool IsKnownBombType(BombType type)
    {
        if (type == BombType.None || !Enum.IsDefined(type)) return false;
        var storage = ContentStorage.Instance;
        return storage is null || storage.LinkWrapperByType(type) is not null;
    }

    private static void CheckPool(LevelBombPool? pool, string poolName, string level)
    {
        if (pool is null) return;
        if (pool.firstBombType != BombType.None && !IsKnownBombType(pool.firstBombType))
        {
            CustomDebug.LogWarning($"Level '{level}': first bomb type {(int)pool.firstBombType} of {poolName} is unknown; the queue starts as it falls");
            pool.firstBombType = BombType.None;
        }
        var entries = pool.bombsInfo;
        if (entries is null) return;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry is null) continue;
            if (!IsKnownBombType(entry.bombType))
            {
                CustomDebug.LogWarning($"Level '{level}': bomb type {(int)entry.bombType} in {poolName} is unknown; its {entry.count} bombs are skipped");
                entries.RemoveAt(i);
                continue;
            }
            if (entry.count > MaxBombsPerEntry)
            {
                CustomDebug.LogWarning($"Level '{level}': {entry.count} {entry.bombType} bombs in {poolName} are more than {MaxBombsPerEntry}; {MaxBombsPerEntry} are used");
                entry.count = MaxBombsPerEntry;
            }
        }
    }

    private static string? PlacementProblem(BaseLevelSettings settings)
    {
        var at = settings.levelFieldRelativePosition;
        float lo = -MaxFieldOverhang, hi = 1f + MaxFieldOverhang;
        if (!(at.X >= lo && at.X <= hi && at.Y >= lo && at.Y <= hi))
            return $"its picture position {Show(at)} (field-relative) is not on the field";
        if (settings is LevelSettings picture)
        {
            float scale = picture.meshScale;
            if (!(scale > 0f && scale <= MaxMeshScale))
                return $"its picture scale {scale.ToString(CultureInfo.InvariantCulture)} is not in (0, {MaxMeshScale.ToString(CultureInfo.InvariantCulture)}]";
            if (!IsNear(picture.bounceCenterOffset)) return $"its bounce centre offset {Show(picture.bounceCenterOffset)} is not on the field";
            foreach (var point in picture.effectsOnTriagnlePointsPositions)
                if (!IsNear(point)) return $"an effect point {Show(point)} is not on the field";
        }
        foreach (var booster in settings.boostersInfo)
            if (booster is not null && !IsNear(booster.offset)) return $"a booster at {Show(booster.offset)} is not on the field";
        foreach (var area in settings.areaInfo)
            if (area is not null && !IsNear(area.offset)) return $"an area at {Show(area.offset)} is not on the field";
        foreach (var bomb in settings.staticBombsInfo)
            if (bomb is not null && !IsNear(bomb.offset)) return $"a placed bomb at {Show(bomb.offset)} is not on the field";
        foreach (var obstacle in settings.boxObstaclesInfo)
            if (obstacle is not null && !IsNear(obstacle.offset)) return $"an obstacle at {Show(obstacle.offset)} is not on the field";
        foreach (var portals in settings.portalsInfo)
        {
            if (portals is null) continue;
            foreach (var end in new[] { portals.firstPortalOffset, portals.secondPortalOffset })
                if (!IsNear(end)) return $"a portal at {Show(end)} is not on the field";
        }
        return null;
    }

    // Written so that a NaN fails it too.
    private static bool IsNear(Vector3 offset)
        => Math.Abs(offset.X) <= MaxElementOffset && Math.Abs(offset.Y) <= MaxElementOffset && Math.Abs(offset.Z) <= MaxElementOffset;

    private static string Show(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");
}
