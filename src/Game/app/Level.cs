using Prismfall.Engine;
using Prismfall.Map;

namespace Prismfall.App;

/// <summary>
/// The object of the in-game scene that hosts one level after another. This is its least form, enough for start-up
/// and the screen routing; the level subsystem grows it into the real host of controllers.
/// </summary>
public class Level : Behaviour
{
    public Camera? gameCamera;
    private GlobalMap? globalMap;
    private bool isLevelEnded;

    public static event Action<Level>? OnLevelStarted;
    public static event Action? OnLevelEnd;

    /// <summary>The world point under the screen's lower-left corner; the field's out-of-bounds test measures from it.</summary>
    public System.Numerics.Vector3 LevelLeftDownPosition { get; set; } = new(-Screen.ReferenceWidth * 0.5f, -Screen.ReferenceHeight * 0.5f, 0f);
    public Prismfall.Controls.Catapult? Catapult { get; set; }
    public List<Prismfall.Field.Obstacle> ObstacleComponents { get; } = new();
    public List<Prismfall.Field.Portal> Portals { get; } = new();
    /// <summary>Developer switch: when off, resting bombs are hidden.</summary>
    public static bool ShouldShowBombsOnMesh { get; set; } = true;

    public GlobalMap? GlobalMap => globalMap;
    public Camera? GameCamera => gameCamera;
    public bool IsInitialSetupDone { get; private set; }
    public bool IsLevelActive { get; private set; }
    public bool IsLevelPrepared { get; private set; }
    public bool IsVisible { get; private set; } = true;
    public object? levelSettings;

    /// <summary>The picture's placement point; field elements are placed as offsets from it.</summary>
    public virtual System.Numerics.Vector3 MeshPosition => Transform.Position;

    /// <summary>One-time set-up of the level object (camera, field, map, controllers, catapult).</summary>
    public virtual void InitialSetup()
    {
        IsInitialSetupDone = true;
        if (globalMap.IsNull()) globalMap = ContentManager.Instance.CreateGlobalMap(Transform);
    }

    /// <summary>Prepares the given level; it starts with <see cref="StartLevel"/>.</summary>
    public virtual void RunNextLevel(object? settings)
    {
        levelSettings = settings;
        IsLevelPrepared = true;
    }

    public virtual void StartLevel()
    {
        isLevelEnded = false;
        IsLevelActive = true;
        OnLevelStarted?.Invoke(this);
    }

    /// <summary>Ends the running level once; a second end of the same start does nothing.</summary>
    public virtual void EndLevel(bool isLevelCompleted)
    {
        if (!IsLevelActive || isLevelEnded) return;
        isLevelEnded = true;
        IsLevelActive = false;
        IsLevelPrepared = false;
        OnLevelEnd?.Invoke();
    }

    public virtual void SetVisible(bool isVisible) => IsVisible = isVisible;
}
