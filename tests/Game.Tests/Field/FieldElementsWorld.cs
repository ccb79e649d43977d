using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Bombs;

namespace Prismfall.Game.Tests.Field;

/// <summary>
/// The bombs' headless level with the field's own controllers: obstacles, portals and areas made from the real
/// templates through the content factory, placed by records relative to the picture's position as levels place them.
/// </summary>
public sealed class FieldElementsWorld : IDisposable
{
    public readonly BombWorld Bombs;

    public FieldElementsWorld(bool withPicture = false)
    {
        Bombs = new BombWorld(withPicture);
        // The factory made on demand has no templates of its own: give it the field's, as its authored template has.
        var content = ContentManager.Instance;
        content.boxObstacles = ObstacleContent.Obstacles();
        content.levelBorderPrefab = ObstacleContent.LevelBorderTemplate;
        content.portalRootPrefab = ObstacleContent.PortalPairTemplate;
        content.multiplyAreas = ObstacleContent.Areas();
    }

    public Level Level => Bombs.Level;
    public IngameControllers Controllers => Level.Controllers!;
    public LevelObstaclesController Obstacles => Controllers.levelObstacle;
    public Vector3 MeshPosition => Level.MeshPosition;

    public void Step(int frames = 1) => Bombs.Step(frames);
    public void StepSeconds(float seconds) => Bombs.StepSeconds(seconds);

    /// <summary>A box record at a world point (the record keeps it as an offset from the picture's position).</summary>
    public BoxObstacleSettings Box(ObstacleType type, Vector2 at, float width, float height, float angle = 0f)
        => new() { type = type, offset = new Vector3(at, 0f) - MeshPosition, width = width, height = height, rotationAngle = angle };

    /// <summary>Spawns the records and waits until they stand at full size with their loops running.</summary>
    public List<Obstacle> Spawn(params BoxObstacleSettings[] records)
    {
        int before = Obstacles.ExistedObstacles.Count;
        Obstacles.CreateLevelObstacles(records.ToList(), true);
        StepSeconds(1f);
        return Obstacles.ExistedObstacles.Skip(before).ToList();
    }

    public void Dispose() => Bombs.Dispose();
}
