namespace Prismfall.App;

/// <summary>Handler of the transition events; receives the scene concerned.</summary>
public delegate void SceneLoadedHandler(Scene? scene);

/// <summary>One scene load or unload in progress, advanced by <see cref="CustomSceneManager"/> once per frame.</summary>
public abstract class SceneTransition
{
    public enum TransitionState
    {
        Loading = 0,
        Animation = 1,
        Finished = 2,
    }

    protected bool skipedFirstFrame;
    public TransitionState State;
    public AsyncOperation? LoadingOperation;
    public string SceneName = string.Empty;
    public object? Data;
    public bool SceneRenamed;
    protected Scene? scene;
    protected RootObject? root;
    protected bool sceneFound;
    protected bool loaded;

    /// <summary>Touches are off while the transition runs.</summary>
    public bool DisableTouch = true;

    /// <summary>Played when the transition starts; none plays nothing.</summary>
    public string? SoundKey;

    /// <summary>The transition ended without its scene coming in or going out properly (no root, no scene).</summary>
    public bool IsFailed { get; private set; }

    public event SceneLoadedHandler? Loaded;
    public event SceneLoadedHandler? Completed;

    public Scene? Scene => scene;
    public RootObject? Root => root;

    /// <summary>One advance: the base part finds the scene and its root once the load is done.</summary>
    public virtual void Update(CustomSceneManager manager)
    {
        if (!skipedFirstFrame)
        {
            skipedFirstFrame = true;
            return;
        }
        if (!sceneFound && (LoadingOperation is null || LoadingOperation.IsDone))
        {
            // The load's own scene first: two loads of one name may finish in the same frame.
            var found = LoadingOperation?.Scene ?? manager.World.Scenes.GetSceneByName(SceneName);
            if (found is not null)
            {
                scene = found;
                sceneFound = true;
            }
        }
        if (root.IsNull() && sceneFound && scene!.IsLoaded)
            root = CustomSceneManager.FindRootObject(scene);
    }

    public void OnLoaded(Scene? loadedScene)
    {
        if (loaded) return;
        loaded = true;
        Loaded?.Invoke(loadedScene);
        root?.OnLoaded(Data);
    }

    public void OnCompleted(Scene? completedScene) => Completed?.Invoke(completedScene);

    public void BindRootComponent(RootObject rootObject)
    {
        loaded = true;
        root = rootObject;
        scene = rootObject.GameObject.Scene;
        sceneFound = scene is not null;
    }

    public void BindScene(Scene boundScene)
    {
        scene = boundScene;
        sceneFound = true;
    }

    /// <summary>Ends the transition as failed with an error that is always written.</summary>
    internal void Fail(string message)
    {
        Log.Error(message);
        IsFailed = true;
        State = TransitionState.Finished;
    }

    protected void Finish() => State = TransitionState.Finished;
}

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
        State = TransitionState.Animation;
        manager.CurrentRoots.Add(root!);
        if (root is ISelfAnimatible animatible) animatible.AnimateIn(Finish, Data);
        else Fail($"Scene Manager: the root of scene ({SceneName}) cannot animate in!");
    }
}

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
