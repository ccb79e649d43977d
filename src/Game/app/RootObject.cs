using Prismfall.Engine;

namespace Prismfall.App;

/// <summary>The root object of a scene: the scene manager hands it the scene's data and lets it animate.</summary>
public abstract class RootObject : Behaviour
{
    protected override void Start() { }

    /// <summary>Called once, when the root's scene has just been loaded and received its unique name.</summary>
    public virtual void OnLoaded(object? data) { }
}

/// <summary>How a scene root shows and hides; each callback must be called exactly once.</summary>
public interface ISelfAnimatible
{
    void AnimateIn(Action? onCompleted, object? data);

    void AnimateOut(Action? onCompleted);
}

/// <summary>Root of <see cref="GameScenes.InGameScene"/>: coming in creates the level object that hosts every level of the run.</summary>
public sealed class GameRootObject : RootObject, ISelfAnimatible
{
    public Transform? levelRootTransform;

    public void AnimateIn(Action? onCompleted, object? data)
    {
        var level = ContentManager.Instance.CreateLevel(levelRootTransform ?? Transform, LevelType.Common);
        LevelsManager.Instance.ActiveLevel = level;
        if (level.IsNull()) Log.Error("InGameScene: the level object could not be created");
        else level!.InitialSetup();
        onCompleted?.Invoke();
    }

    public void AnimateOut(Action? onCompleted) => onCompleted?.Invoke();
}
