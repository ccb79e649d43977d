using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The level's lists of live bombs (flying or resting) and resting bombs. Every accepted stop runs the level's
/// callbacks; deinitialised bombs leave both lists; a level's end destroys or scales away what is left.
/// </summary>
public sealed class StoppedBombController : IInitializable, IDeinitializable
{
    private readonly Subscriptions subscriptions = new();
    [Serializable]
    public sealed class Settings
    {
        public float scaleOutBombDuration = 0.25f;
        public float scaleOutBombDelay = 0.05f;
        public AnimationCurve? scaleOutBombCurve;
    }

    private Settings currentSettings = new();
    private readonly List<SimpleBomb> activeBombs = new();
    private readonly List<SimpleBomb> stoppedBombs = new();
    private readonly List<Action<SimpleBomb, List<SimpleBomb>>> allActiveBombsStoppedCallbacks = new();
    private readonly List<Action<SimpleBomb>> addStoppedBombCallback = new();
    private readonly List<Action<SimpleBomb>> removedActiveBombCallback = new();

    public List<SimpleBomb> ActiveBombs => activeBombs;

    /// <summary>Resting bombs in the order of their stops, each once; the same list for the controller's whole life.</summary>
    public List<SimpleBomb> StoppedBombs => stoppedBombs;

    public void Initialize()
    {
        currentSettings = DataStorage.Instance.ControllersSettings?.StoppedBombsControllerSettings ?? new Settings();
        activeBombs.Clear();
        stoppedBombs.Clear();
        // Room for as many live bombs as the rest tracking has, not grown at a new peak in the middle of a blast.
        activeBombs.EnsureCapacity(ExplosionsController.RestTrackingRoom);
        stoppedBombs.EnsureCapacity(ExplosionsController.RestTrackingRoom);
        allActiveBombsStoppedCallbacks.Clear();
        addStoppedBombCallback.Clear();
        removedActiveBombCallback.Clear();
        Subscribe(true);
    }

    public void Deinitialize()
    {
        Subscribe(false);
        for (int i = activeBombs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBombs.Count) continue;
            var bomb = activeBombs[i];
            if (bomb.IsAlive()) bomb.Deinitialize();
        }
    }

    private void Subscribe(bool on)
    {
        subscriptions.Clear();
        if (!on) return;
        subscriptions.Listen<Action<SimpleBomb>>(BombInitialized, static h => SimpleBomb.OnBombInitialized += h,
            static h => SimpleBomb.OnBombInitialized -= h);
        subscriptions.Listen<Action<SimpleBomb>>(BombDeinitialized, static h => SimpleBomb.OnBombDeinitialized += h,
            static h => SimpleBomb.OnBombDeinitialized -= h);
        subscriptions.Listen<Action<SimpleBomb>>(BombStopped, static h => SimpleBomb.OnBombStopped += h,
            static h => SimpleBomb.OnBombStopped -= h);
        subscriptions.Listen<Action<SimpleBomb>>(ShouldStopControlBomb, static h => ScaleOutOnEnterStickyObstacleComponent.OnShouldStopControlBomb += h,
            static h => ScaleOutOnEnterStickyObstacleComponent.OnShouldStopControlBomb -= h);
    }

    public void AddAllActiveBombsStoppedCallback(Action<SimpleBomb, List<SimpleBomb>> action) => allActiveBombsStoppedCallbacks.Add(action);

    public void AddStoppedBombCallback(Action<SimpleBomb> action) => addStoppedBombCallback.Add(action);

    public void AddRemovedActiveBombCallback(Action<SimpleBomb> action) => removedActiveBombCallback.Add(action);

    /// <summary>
    /// True when no bomb is live, or every live bomb rests (each counted once, however often it reported); the bomb in
    /// the catapult's holder is not in the field and does not count.
    /// </summary>
    public bool IsAllBombsStopped
    {
        get
        {
            for (int i = stoppedBombs.Count - 1; i >= 0; i--)
                if (stoppedBombs[i].IsNull()) stoppedBombs.RemoveAt(i);
            for (int i = 0; i < activeBombs.Count; i++)
            {
                var bomb = activeBombs[i];
                if (bomb.IsAlive() && !bomb.IsHeld && !stoppedBombs.Contains(bomb)) return false;
            }
            return true;
        }
    }

    public bool IsStopped(SimpleBomb bomb) => stoppedBombs.Contains(bomb);

    /// <summary>The live list keeps only the bombs not in <paramref name="bombs"/>; no callbacks run.</summary>
    public void StopContolBombs(List<SimpleBomb>? bombs)
    {
        if (bombs is null) return;
        for (int i = activeBombs.Count - 1; i >= 0; i--)
            if (bombs.Contains(activeBombs[i])) activeBombs.RemoveAt(i);
        for (int i = activeBombs.Count - 1; i >= 0; i--)
            if (activeBombs.IndexOf(activeBombs[i]) != i) activeBombs.RemoveAt(i);
    }

    public void DestroyAllActiveBombs(bool isImmediately)
    {
        for (int i = activeBombs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBombs.Count) continue;
            var bomb = activeBombs[i];
            if (bomb.IsNull()) continue;
            if (isImmediately) DeinitializeAndDestroy(bomb);
            else ScaleOut(bomb);
        }
        activeBombs.Clear();
    }

    private void ScaleOut(SimpleBomb bomb)
    {
        var tween = bomb.Transform.TweenScale(CommonUtility.MINIMAL_SCALE, MathF.Max(0.01f, currentSettings.scaleOutBombDuration))
            .SetDelay(MathF.Max(0.01f, currentSettings.scaleOutBombDelay))
            .OnComplete(() => DeinitializeAndDestroy(bomb));
        if (currentSettings.scaleOutBombCurve is not null) tween.SetEase(currentSettings.scaleOutBombCurve);
    }

    private static void DeinitializeAndDestroy(SimpleBomb bomb)
    {
        if (bomb.IsNull()) return;
        bomb.Release();
    }

    private void BombInitialized(SimpleBomb bomb)
    {
        if (!activeBombs.Contains(bomb)) activeBombs.Add(bomb);
        // Only live bombs rest: the resting list grows with the live one, not at a rest in the middle of a blast.
        if (stoppedBombs.Capacity < activeBombs.Capacity) stoppedBombs.Capacity = activeBombs.Capacity;
    }

    private void BombDeinitialized(SimpleBomb bomb)
    {
        bool wasLive = activeBombs.Remove(bomb);
        stoppedBombs.Remove(bomb);
        if (!wasLive) return;
        for (int i = 0; i < removedActiveBombCallback.Count; i++) removedActiveBombCallback[i](bomb);
    }

    private void BombStopped(SimpleBomb bomb)
    {
        if (activeBombs.Contains(bomb))
        {
            if (!stoppedBombs.Contains(bomb)) stoppedBombs.Add(bomb);
            for (int i = 0; i < addStoppedBombCallback.Count; i++) addStoppedBombCallback[i](bomb);
            for (int i = 0; i < allActiveBombsStoppedCallbacks.Count; i++) allActiveBombsStoppedCallbacks[i](bomb, stoppedBombs);
        }
        RefreshSmallBombsVisibility();
    }

    private void ShouldStopControlBomb(SimpleBomb bomb)
    {
        if (!activeBombs.Remove(bomb)) return;
        for (int i = 0; i < removedActiveBombCallback.Count; i++) removedActiveBombCallback[i](bomb);
    }

    /// <summary>The small green bombs resting on the picture shown or hidden as the bombs-on-picture switch says.</summary>
    public void RefreshSmallBombsVisibility()
    {
        bool show = Level.ShouldShowBombsOnMesh;
        for (int i = 0; i < stoppedBombs.Count; i++)
        {
            var bomb = stoppedBombs[i];
            if (bomb.IsNull()) continue;
            if (bomb.BombType is BombType.StaticSmallGreen or BombType.SmallGreen)
                CommonUtility.SetObjectActive(bomb.GameObject, show);
        }
    }
}

