/*
 * Describes one picture level: its mesh link and scale, its background, its effect points and its
 * difficulty. Values are read as stored, except that the mesh name and the background have
 * fallbacks when unset.
 */
using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>A picture level.</summary>
public sealed class LevelSettings : BaseLevelSettings
{
    public AssetLinkWrapper? meshAssetLinkWrapper;
    public float meshScale = 1f;
    public List<Vector3> effectsOnTriagnlePointsPositions = new();
    public BackgroundType backgroundType;
    public List<NearestMeshTrianglesController.LinkedTriangleInfo> linkedTriangleInfos = new();
    public Vector3 bounceCenterOffset;
    public DifficultyType difficultyType = DifficultyType.Common;

    /// <summary>The name of the picture's mesh asset.</summary>
    public override string LevelName => meshAssetLinkWrapper?.link?.Name ?? string.Empty;

    public BackgroundType BackgroundType
    {
        get
        {
            // None is replaced only in the answer; the field keeps it, so each read logs the
            // warning again.
            if (backgroundType != BackgroundType.None) return backgroundType;
            CustomDebug.LogWarning("Background type " + backgroundType + " for " + AssetName + ".");
            return BackgroundType.Blue;
        }
    }
}

