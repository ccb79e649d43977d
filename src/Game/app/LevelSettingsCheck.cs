using System.Globalization;
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// What a level file must hold before it is played. A bomb entry the game cannot make (a type with no bomb template)
/// is dropped and a count above <see cref="MaxBombsPerEntry"/> is cut down, each with one line: the rest of the level
/// still plays, and a pool left empty takes the bomb pool's own fallback. A picture or field element that is not placed
/// on the field (a coordinate that is not a finite number, or one far outside) or a picture scale that cannot be drawn
/// refuses the level: the answer says why, and the level is not played.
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

    /// <summary>Repairs what can be repaired in place and answers why the level cannot be played, or none.</summary>
    public static string? Check(BaseLevelSettings settings)
    {
        string name = settings.AssetName.Length > 0 ? settings.AssetName : settings.LevelName;
        CheckPool(settings.bombPool, nameof(settings.bombPool), name);
        CheckPool(settings.bombPoolForRandomLibrary, nameof(settings.bombPoolForRandomLibrary), name);
        return PlacementProblem(settings);
    }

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
