using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The picture's bounce centre: the point its appear wave and shine start from, one empty object under the level,
/// placed at the picture's position plus the level's offset for every picture level.
/// </summary>
public sealed class MeshVisualCenterPointController : IInitializable, ILevelEditor
{
    public const string SpawnTransformName = "CenterMeshBounce";

    private Transform? bounceLevelCenter;

    /// <summary>The bounce centre in the world (the origin before the level made it).</summary>
    public Vector3 BounceCenterPosition => bounceLevelCenter.IsAlive() ? bounceLevelCenter!.Position : Vector3.Zero;

    public void Initialize() => bounceLevelCenter = LevelChildParent.Create(SpawnTransformName);

    public void Setup(LevelSettings? levelSettings)
    {
        if (!bounceLevelCenter.IsAlive()) return;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        var picture = level?.MeshPosition ?? Vector3.Zero;
        bounceLevelCenter!.Position = picture + (levelSettings?.bounceCenterOffset ?? Vector3.Zero);
    }
}
