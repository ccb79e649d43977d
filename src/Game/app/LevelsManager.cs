using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// Owner of the active level and of showing the level and the map around it. Least form for start-up; the level
/// order and progress subsystem completes the choice of the next level.
/// </summary>
public class LevelsManager : SingletonMonoBehaviour<LevelsManager>, IInitializable
{
    private Level? activeLevel;

    public Level? ActiveLevel
    {
        get => activeLevel.IsAlive() ? activeLevel : null;
        set => activeLevel = value;
    }

    public virtual void Initialize() { }

    /// <summary>Prepares the next level of the order on the active level.</summary>
    public virtual void RunNextLevel()
    {
        var level = ActiveLevel;
        if (level is null)
        {
            CustomDebug.LogError("RunNextLevel without an active level");
            return;
        }
        level.RunNextLevel(null);
    }

    public void SetGalaxyObjectsEnabled(bool isEnabled)
    {
        var map = ActiveLevel?.GlobalMap;
        if (map.IsNull()) return;
        foreach (var galaxyObject in map!.GalaxyObjects)
            if (galaxyObject.IsAlive()) galaxyObject.SetVisibleEnabled(isEnabled);
    }

    public static void SafeSetLevelVisible(bool isVisible) => InstanceIfExist?.ActiveLevel?.SetVisible(isVisible);
}
