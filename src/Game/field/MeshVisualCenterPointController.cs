using System.Numerics;
using Prismfall.App;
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
    private readonly Level level;

    /// <summary>The bounce centre in the world (the origin before the level made it).</summary>
    public Vector3 BounceCenterPosition => bounceLevelCenter.IsAlive() ? bounceLevelCenter!.Position : Vector3.Zero;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public MeshVisualCenterPointController(Level level) => this.level = level;


    public void Initialize() => bounceLevelCenter = level.CreateChildParent(SpawnTransformName);

    public void Setup(LevelSettings? levelSettings)
    {
        if (!bounceLevelCenter.IsAlive()) return;
        bounceLevelCenter!.Position = level.MeshPosition + (levelSettings?.bounceCenterOffset ?? Vector3.Zero);
    }
}
