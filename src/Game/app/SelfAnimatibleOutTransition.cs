/*
 * Takes a scene out: the constructor binds the scene and its root, so the first update already
 * starts the animation, whose callback finishes the transition.
 */
namespace Prismfall.App;

/// <summary>An unload: the scene's root animates out, then the scene is unloaded.</summary>
public sealed class SelfAnimatibleOutTransition : SceneTransition
{
    public SelfAnimatibleOutTransition(Scene? scene, SceneLoadedHandler? onCompleted = null, string? soundKey = null, bool disableTouch = true)
    {
        SoundKey = soundKey;
        DisableTouch = disableTouch;
        if (scene is not null)
        {
            SceneName = scene.Name;
            BindScene(scene);
            // Counts the scene as loaded, so OnLoaded returns early and the root's OnLoaded is not
            // run again.
            loaded = true;
            root = CustomSceneManager.FindRootObject(scene);
        }
        if (onCompleted is not null) Completed += onCompleted;
    }

    public override void Update(CustomSceneManager manager)
    {
        base.Update(manager);
        if (root.IsNull())
        {
            // The base's first update only skips a frame, so a root the constructor did not find,
            // as with a null scene, fails here at once.
            if (State == TransitionState.Loading)
                Fail($"Scene Manager: scene ({SceneName}) has no root object!");
            return;
        }
        if (State != TransitionState.Loading) return;
        State = TransitionState.Animation;
        manager.CurrentRoots.Remove(root!);
        if (root is ISelfAnimatible animatible) animatible.AnimateOut(Finish);
        else Fail($"Scene Manager: the root of scene ({SceneName}) cannot animate out!");
    }
}
