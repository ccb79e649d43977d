namespace Prismfall.App;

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

