/*
 * Brings a scene in: updates wait until the base has found the scene's root, then start its
 * animation once, and the animation's callback finishes the transition.
 */
namespace Prismfall.App;

/// <summary>A load: the new scene's root animates in with <see cref="SceneTransition.Data"/>.</summary>
public sealed class SelfAnimatibleInTransition : SceneTransition
{
    public SelfAnimatibleInTransition(string sceneName, object? data = null, SceneLoadedHandler? onCompleted = null,
        string? soundKey = null, bool disableTouch = true)
    {
        SceneName = sceneName ?? string.Empty;
        Data = data;
        SoundKey = soundKey;
        DisableTouch = disableTouch;
        if (onCompleted is not null) Completed += onCompleted;
    }

    public override void Update(CustomSceneManager manager)
    {
        base.Update(manager);
        if (root.IsNull() || State != TransitionState.Loading) return;
        // Set before the animation starts, since a root may call Finish at once; setting it
        // afterwards would overwrite Finished.
        State = TransitionState.Animation;
        manager.CurrentRoots.Add(root!);
        if (root is ISelfAnimatible animatible) animatible.AnimateIn(Finish, Data);
        else Fail($"Scene Manager: the root of scene ({SceneName}) cannot animate in!");
    }
}
