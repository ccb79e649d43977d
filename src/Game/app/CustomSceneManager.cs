/*
 * Runs scene changes as a list of transition objects. LoadScene, UnloadScene, ShowScene and
 * HideScene each list a transition, mark it Loading and count its touch block. Update then
 * advances it every frame and, once it reads Finished, removes it, runs its completion and
 * releases the block. Work that must wait for an animation, such as unloading the old scene or
 * starting the second half of a switch, hangs on Completed. The screen and name lookups search
 * CurrentRoots.
 */
using System.Globalization;
using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.App;

/// <summary>
/// Loads, unloads and switches the additively loaded scenes through transitions advanced once per frame, gives each
/// loaded scene a unique numbered name, and keeps the roots of the open scenes.
/// </summary>
public sealed class CustomSceneManager : SingletonMonoBehaviour<CustomSceneManager>
{
    public enum TransitionType
    {
        SameTime = 0,
        Sequentially = 1,
        LoadNewFirst = 2,
    }

    private readonly List<SceneTransition> activeTransitions = new();
    private UniversalScreen? cachedUniversalScreen;
    /// <summary>
    /// Number of listed transitions with DisableTouch set. BeginTransition raises it and
    /// EndTransition lowers it, so DisableTouch must not change in between.
    /// </summary>
    private int touchBlockingTransitions;

    /// <summary>Whether a scene change that keeps the touches off is running.</summary>
    public bool IsBlockingTouches => touchBlockingTransitions > 0;

    public List<RootObject> CurrentRoots { get; } = new();

    internal World World => GameObject.World;

    internal IReadOnlyList<SceneTransition> ActiveTransitions => activeTransitions;

    // ---- per-frame advance ----

    protected override void Update()
    {
        // The index moves only past transitions that stay, because after RemoveAt the next one
        // already sits at i. Count is read afresh, so a transition added by a completion handler
        // gets its first step in this same pass.
        for (int i = 0; i < activeTransitions.Count;)
        {
            var transition = activeTransitions[i];
            if (transition.State == SceneTransition.TransitionState.Finished)
            {
                activeTransitions.RemoveAt(i);
                // Completion runs before EndTransition so that a follow-up started by a handler is
                // counted first: the counter goes 1, 2, 1 and touches stay off throughout. The
                // catch keeps a throwing handler from skipping the release.
                try { transition.OnCompleted(transition.Scene); }
                catch (Exception ex) { Log.Exception(ex); }
                EndTransition(transition);
                continue;
            }
            try
            {
                transition.Update(this);
                if (transition.LoadingOperation is not null && !transition.SceneRenamed && transition.Scene is { IsLoaded: true })
                    Rename(transition);
                // This is checked in the same pass as the rename, so the root has to be bound by
                // the time OnLoaded returns, or the load is failed.
                if (transition is SelfAnimatibleInTransition && transition.SceneRenamed && transition.Root.IsNull()
                    && transition.State == SceneTransition.TransitionState.Loading)
                    transition.Fail($"Scene Manager: scene ({transition.SceneName}) has no root object!");
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                transition.Fail($"Scene Manager: transition of scene ({transition.SceneName}) failed!");
            }
            i++;
        }
    }

    private void Rename(SceneTransition transition)
    {
        var scenes = World.Scenes;
        string candidate;
        int n = 1;
        // For a scene named Map this tries Map_01, then Map_02 if that is taken, so two copies of
        // one scene can be open together.
        do candidate = string.Format(CultureInfo.InvariantCulture, "{0}_{1:00}", transition.SceneName, n++);
        while (scenes.GetSceneByName(candidate) is not null);

        var loadedScene = transition.Scene!;
        transition.SceneName = candidate;
        // The name is given by merging the loaded scene into a new one, so the transition must be
        // rebound to the scene that now holds the objects. SceneRenamed is set before OnLoaded so
        // that an exception there can't cause a second rename.
        var renamed = scenes.CreateScene(candidate);
        scenes.MergeScenes(loadedScene, renamed);
        transition.BindScene(renamed);
        transition.SceneRenamed = true;
        transition.OnLoaded(renamed);
    }

    // ---- operations ----

    public void LoadScene(SelfAnimatibleInTransition inTransition)
    {
        if (string.IsNullOrEmpty(inTransition.SceneName))
        {
            Log.Error("Scene Manager: Trying to open a scene with empty name!");
            return;
        }
        // Listed and counted before the load is requested, so a load that fails at once still goes
        // through Update, the only place that releases the touch block.
        activeTransitions.Add(inTransition);
        inTransition.State = SceneTransition.TransitionState.Loading;
        BeginTransition(inTransition);
        inTransition.LoadingOperation = World.Scenes.LoadSceneAsync(inTransition.SceneName, LoadSceneMode.Additive);
        // The root joins CurrentRoots when the transition finds it (SelfAnimatibleInTransition.Update), not here.
        if (inTransition.LoadingOperation is null)
            inTransition.Fail($"Scene Manager: scene ({inTransition.SceneName}) could not be loaded!");
    }

    public void UnloadScene(SelfAnimatibleOutTransition outTransition)
    {
        var scene = outTransition.Scene;
        if (scene is null || !scene.IsLoaded)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Scene Manager: Trying to unload not loaded scene ({0})!", outTransition.SceneName));
            return;
        }
        activeTransitions.Add(outTransition);
        outTransition.State = SceneTransition.TransitionState.Loading;
        BeginTransition(outTransition);
        // The scene stays loaded while it animates out; its root leaves CurrentRoots and the scene
        // unloads only on completion.
        outTransition.Completed += _ =>
        {
            if (outTransition.Root is not null) CurrentRoots.Remove(outTransition.Root);
            World.Scenes.UnloadSceneAsync(scene);
        };
    }

    public void SwitchScene(SelfAnimatibleOutTransition outTransition, SelfAnimatibleInTransition inTransition, TransitionType type)
    {
        switch (type)
        {
            case TransitionType.LoadNewFirst:
                inTransition.Completed += _ => UnloadScene(outTransition);
                LoadScene(inTransition);
                break;
            case TransitionType.Sequentially:
                // UnloadScene adds its own handler first, and handlers run in the order they were
                // added, so the old root has left CurrentRoots before the new scene starts to
                // load.
                UnloadScene(outTransition);
                outTransition.Completed += _ => LoadScene(inTransition);
                break;
            // SameTime and any undefined value land here: both transitions are listed at once and
            // advance side by side in Update.
            default:
                UnloadScene(outTransition);
                LoadScene(inTransition);
                break;
        }
    }

    /// <summary>Shows an already loaded, hidden scene: activates its root and animates it in.</summary>
    public void ShowScene(RootObject root, SelfAnimatibleInTransition inTransition)
    {
        activeTransitions.Add(inTransition);
        inTransition.State = SceneTransition.TransitionState.Loading;
        BeginTransition(inTransition);
        inTransition.BindRootComponent(root);
        CommonUtility.SetObjectActive(root.GameObject, true);
    }

    /// <summary>Animates the root out, then deactivates its object.</summary>
    public void HideScene(RootObject root, SelfAnimatibleOutTransition outTransition)
    {
        activeTransitions.Add(outTransition);
        outTransition.State = SceneTransition.TransitionState.Loading;
        BeginTransition(outTransition);
        // The scene stays loaded and its root stays in CurrentRoots, ready for ShowScene. The root
        // may be destroyed during the animation, hence the check.
        outTransition.Completed += _ => { if (root.IsAlive()) CommonUtility.SetObjectActive(root.GameObject, false); };
        outTransition.BindRootComponent(root);
    }

    // Touches stay off while any transition that asks for it runs; its sound plays as it starts.
    private void BeginTransition(SceneTransition transition)
    {
        // The count before the increment is compared, so only the step from 0 to 1 turns touches
        // off.
        if (transition.DisableTouch && touchBlockingTransitions++ == 0)
            CameraManager.Instance.SetTouchesDisabled();
        if (!string.IsNullOrEmpty(transition.SoundKey))
            Prismfall.Fx.SoundManager.Instance.PlaySound(transition.SoundKey, false, false);
    }

    private void EndTransition(SceneTransition transition)
    {
        if (!transition.DisableTouch || touchBlockingTransitions == 0) return;
        // Only the step from 1 to 0 turns touches back on, and not while AreTouchesHeld is set or
        // when there is no CameraManager.
        if (--touchBlockingTransitions == 0 && CameraManager.InstanceIfExist is { AreTouchesHeld: false } cameras) cameras.SetTouchesEnabled();
    }

    // ---- lookups ----

    /// <summary>The scene's root: its first active root object, else its first inactive one.</summary>
    public static RootObject? FindRootObject(Scene? scene)
    {
        if (scene is null) return null;
        var roots = scene.GetRootGameObjects();
        foreach (var go in roots)
        {
            var active = go.GetComponentInChildren<RootObject>();
            if (active is not null && active.IsActiveAndEnabled) return active;
        }
        // Reached only when the first pass found nothing, so an active root in a later object
        // beats a hidden one in an earlier object.
        foreach (var go in roots)
        {
            var any = go.GetComponentInChildren<RootObject>(includeInactive: true);
            if (any is not null) return any;
        }
        return null;
    }

    public SceneScreen? RootObjectWithScreenType(ScreenType type)
    {
        for (int i = 0; i < CurrentRoots.Count; i++)
            if (ScreenOf(CurrentRoots[i]) is { } screen && screen.ScreenType == type) return (SceneScreen)CurrentRoots[i];
        return null;
    }

    public RootObject? RootObjectWithScreenType(IReadOnlyList<ScreenType> types)
    {
        // The order of CurrentRoots decides, not that of types: with roots A, B and types B, A the
        // result is A.
        for (int i = 0; i < CurrentRoots.Count; i++)
        {
            if (ScreenOf(CurrentRoots[i]) is not { } screen) continue;
            for (int j = 0; j < types.Count; j++)
                if (screen.ScreenType == types[j]) return CurrentRoots[i];
        }
        return null;
    }

    // The live screen of a live scene-screen root; other roots count as none.
    private static BaseLevelScreen? ScreenOf(RootObject root)
        => root is SceneScreen sceneScreen && sceneScreen.IsAlive() && sceneScreen.SelfScreen.IsAlive() ? sceneScreen.SelfScreen : null;

    public BaseLevelScreen? LoadedScreen(ScreenType type) => RootObjectWithScreenType(type)?.SelfScreen;

    public T? LoadedScreen<T>(ScreenType type) where T : BaseLevelScreen => LoadedScreen(type) as T;

    public bool IsScreenExist(ScreenType type) => LoadedScreen(type) is not null;

    public UniversalScreen? CachedUniversalScreen
    {
        get
        {
            // A live cached screen is returned without a search. A dead one is dropped first, so a
            // failed search gives null, and the next read searches again.
            if (cachedUniversalScreen.IsAlive()) return cachedUniversalScreen;
            cachedUniversalScreen = null;
            if (RootObjectWithScreenType(ScreenType.UniversalScreen)?.SelfScreen is UniversalScreen header)
                cachedUniversalScreen = header;
            return cachedUniversalScreen;
        }
    }

    /// <summary>
    /// Matches part of the name because loaded scenes carry a number: Map finds Map_01, but also
    /// BigMap_01, and the first in CurrentRoots order wins. Case matters.
    /// </summary>
    public RootObject? RootObjectOnScene(string name)
    {
        foreach (var r in CurrentRoots) Log.Info("roots: " + (r.GameObject.Scene?.Name ?? string.Empty));
        foreach (var r in CurrentRoots)
            if (r.IsAlive() && (r.GameObject.Scene?.Name ?? string.Empty).Contains(name, StringComparison.Ordinal)) return r;
        CustomDebug.Log("root object is null on scene - " + name);
        return null;
    }

    /// <summary>Unloads the scene of every object of type T, active or not.</summary>
    public void UnloadAll<T>() where T : class
    {
        // Scenes are gathered before any is unloaded, so the loaded list isn't changed while it is
        // walked. Contains keeps a scene with several matching roots from being unloaded twice.
        var scenes = new List<Scene>();
        foreach (var s in World.Scenes.Loaded)
            foreach (var go in s.GetRootGameObjects())
                if (go.GetComponentInChildren<T>(includeInactive: true) is not null && !scenes.Contains(s)) scenes.Add(s);
        foreach (var s in scenes) World.Scenes.UnloadSceneAsync(s);
    }
}
