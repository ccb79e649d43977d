using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Base of every obstacle of the level field: its kind, its graphic, the visual part that scales in, and whether it
/// has a solid collider that bombs bounce off and a trigger through which bombs learn what they touched.
/// </summary>
public abstract class Obstacle : Behaviour
{
    public SpriteRenderer[] spriteRenderers = [];
    public ObstacleType obstacleType;
    public Transform? visualRoot;
    public bool hasCollider = true;
    public bool hasTrigger = true;

    public bool HasColldier => hasCollider;
    public bool HasTrigger => hasTrigger;
    public ObstacleType ObstacleType => obstacleType;
    public Transform? VisualRoot => visualRoot;

    /// <summary>The solid collider, or none.</summary>
    public abstract Collider2D? Collider2D { get; }

    /// <summary>The trigger collider, or none.</summary>
    public abstract Collider2D? Trigger2D { get; }
    /// <summary>The level whose field the obstacle is on; it is placed from the level's picture.</summary>
    public Level? Level { get; set; }


    public abstract void UpdateSettings(ObstacleSettings settings);

    /// <summary>Destroys the obstacle's object through the content factory, once.</summary>
    public void DestroyObstacle()
    {
        if (GameObject.IsNull()) return;
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(GameObject, 0f);
        else Destroy(GameObject);
    }
}
