namespace Prismfall.App;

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
