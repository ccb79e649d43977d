/*
 * Supplies the services that a running level calls, working in memory and finishing within each
 * call, so callbacks arrive before the method returns. Bomb images take the longest path:
 * BombFlyHudController spawns and tracks them, MoveToHud wraps a chosen set in a FlyToHudSequence,
 * and Play hands each one back to the controller to land before reporting it. The field
 * controllers create their parent objects in Initialize and empty their lists on removal. Events
 * are raised through internal methods, which keeps raising them inside the assembly.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;

// The least of the catapult, bomb HUD, screens, map, effects, economy, field and developer services that the level
// object calls. Each subsystem replaces its part with the real type.

namespace Prismfall.Controls
{
    /// <summary>Bomb images that fly to the bomb buttons; here they land at once.</summary>
    public sealed class BombFlyHudController
    {
        /// <summary>
        /// Images spawned but not yet landed or cleared. FlyingCount is the size of this list, so
        /// it includes images whose sequence has not been played.
        /// </summary>
        private readonly List<BoosterBombView> images = new();

        public static event Action<Prismfall.Fx.ParticleSystemHandler>? OnEffectStartPlaying;

        public float DelayBetweenBombs => 0.15f;
        public int FlyingCount => images.Count;

        /// <summary>
        /// Only forgets the images; their objects stay in the scene. Call ClearFlyBombs first when
        /// images may still be in flight.
        /// </summary>
        public void Initialize() => images.Clear();

        public BoosterBombView? SpawnBomb(BombType bombType, Vector3 position)
        {
            // With no levels manager the parent is null and the image is left without one.
            var parent = LevelsManager.InstanceIfExist?.Transform;
            var view = ContentManager.InstanceIfExist?.CreateBombSprite(bombType, position, Quaternion.Identity, parent);
            // Reached when there is no content manager or when it returns no image. A bare object
            // then takes the image's place, so the caller still gets a view to move and land.
            if (view is null)
            {
                var go = new GameObject("BombImage");
                go.Transform.SetParent(parent, false);
                // Set after the parent on purpose: SetParent with false keeps the local placement,
                // so parenting afterwards could shift the image away from the requested position.
                go.Transform.Position = position;
                view = go.AddComponent<BoosterBombView>();
                // The new component has no template to take its type from, so it is filled in by
                // hand.
                view.bombType = bombType;
            }
            images.Add(view);
            return view;
        }

        /// <summary>
        /// The list is copied, so the caller may clear or reuse its own while the sequence waits.
        /// Nothing lands until Play is called.
        /// </summary>
        public FlyToHudSequence MoveToHud(List<BoosterBombView> flyImages, Prismfall.UI.GuiBombsInWorldPostionController? controller, bool isFreeBombBooster,
            Action onOneItemCompleted)
            => new(this, new List<BoosterBombView>(flyImages), onOneItemCompleted);

        public void ExplodeAllBoosters() { }

        public void ClearFlyBombs()
        {
            // An image may have been destroyed elsewhere, so each is checked before it is
            // destroyed. The list is emptied after the loop because changing it during the foreach
            // would throw.
            foreach (var image in images)
                if (image.IsAlive()) EngineObject.Destroy(image.GameObject);
            images.Clear();
        }

        /// <summary>
        /// Tolerates an image that is no longer tracked or alive: Remove does nothing for a missing
        /// entry and the alive check skips the destroy.
        /// </summary>
        internal void Land(BoosterBombView image)
        {
            images.Remove(image);
            if (image.IsAlive()) EngineObject.Destroy(image.GameObject);
        }

        internal static void RaiseEffect(Prismfall.Fx.ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
    }

    /// <summary>The paused flight of bomb images; playing it lands them one by one.</summary>
    public sealed class FlyToHudSequence
    {
        private readonly BombFlyHudController owner;
        private readonly List<BoosterBombView> images;
        private readonly Action onOneItemCompleted;

        internal FlyToHudSequence(BombFlyHudController owner, List<BoosterBombView> images, Action onOneItemCompleted)
        {
            this.owner = owner;
            this.images = images;
            this.onOneItemCompleted = onOneItemCompleted;
        }

        /// <summary>
        /// Each image lands before its callback, so with three images in flight the callbacks see a
        /// FlyingCount of 2, 1 and 0. The sequence keeps its list, so a second Play would invoke
        /// the callback three more times.
        /// </summary>
        public void Play()
        {
            foreach (var image in images)
            {
                owner.Land(image);
                onOneItemCompleted();
            }
        }
    }
}

namespace Prismfall.UI
{
    public sealed class GuiBombsInWorldPostionController;

    /// <summary>The in-level screen as the level sees it.</summary>
    public class GameScreen : BaseLevelScreen
    {
        /// <summary>
        /// Static, so the value is shared by all screens and outlives any one of them.
        /// </summary>
        public static bool IsBonusBombsEnabled = true;

        public Vector3 BombBeforeLevelPositionOnScreen { get; set; }
        public GuiBombsInWorldPostionController ChangeBombButtonsOnGameSpaceController { get; } = new();

        /// <summary>
        /// Reports completion straight away. An override that plays an animation must still invoke
        /// the callback, or a caller that waits for it will not continue.
        /// </summary>
        public virtual void PlayAddBombsFromAccumulativeBonus(BombType bombType, Action? callback) => callback?.Invoke();
    }
}

namespace Prismfall.Map
{
    public sealed class GalaxyObjectData
    {
        public string name = string.Empty;

        public string Name => name;
    }

    public partial class GlobalMap
    {
        public GalaxyObject? CurrentObject { get; private set; }
        public Camera? MapCamera { get; private set; }
        public bool IsShown { get; private set; }
        public bool IsFaded { get; private set; }

        public void Initialize(Camera? gameCamera) => MapCamera = gameCamera;

        public void Deinitialize() { }

        public void FindCurrentObject(GalaxyObjectData? data)
        {
            // An object already chosen is kept, and data plays no part in the choice. With an
            // empty list the result stays null, so a later call can still choose once objects are
            // added.
            if (CurrentObject.IsNull() && galaxyObjects.Count > 0) CurrentObject = galaxyObjects[0];
        }

        public void ShowCurrentConstellation() { }

        public void Show() => IsShown = true;

        /// <summary>
        /// Fading is tracked apart from IsShown, so a map can be shown and faded at once.
        /// </summary>
        public void FadeAllConstellations() => IsFaded = true;

        public void ShowFromFadeAllConstellations() => IsFaded = false;
    }

    /// <summary>The map objects and the stored progress through them.</summary>
    public sealed class ConstellationLibrary
    {
        public GalaxyObjectData? ActiveData { get; } = new() { name = "Constellation_01" };
        public int AdvancedCount { get; private set; }
        public int DebugTarget { get; private set; }

        public void Initialize() { }

        /// <summary>
        /// Moves only the counter; ActiveData remains the same record.
        /// </summary>
        public void FindNextConstellation() => AdvancedCount++;

        public void FindNextDebugConstellation(int targetIndex) => DebugTarget = targetIndex;

        public bool IsAnyComplete => false;
    }

    /// <summary>The zoom from the map into its current object; played at once it only sets scale and parallax.</summary>
    public sealed class FromMapTransition
    {
        private Action? finish;

        public void Initialize(Action? finishCallback) => finish = finishCallback;

        public void Play(bool isImmediately)
        {
            var f = finish;
            // Cleared before the call so that the callback runs once per Initialize. The callback
            // can also call Initialize for the next transition without having its new action wiped
            // afterwards.
            finish = null;
            f?.Invoke();
        }
    }
}

namespace Prismfall.Fx
{
    /// <summary>An effect root that plays, stops and clears as one.</summary>
    public class ParticleSystemHandler : Behaviour
    {
        /// <summary>
        /// Stopping and clearing are recorded separately; neither method sets the other's flag.
        /// </summary>
        public bool IsStopped { get; private set; }
        public bool IsCleared { get; private set; }

        public virtual void Stop() => IsStopped = true;

        public virtual void Clear() => IsCleared = true;
    }

    public static class ParticleSystemPoolHelper
    {
        public static void ReturnToPool(ParticleSystemHandler? handler)
        {
            // Returning means deactivating: the object is kept, not destroyed. A null or dead
            // handler is ignored.
            if (handler.IsAlive()) CommonUtility.SetObjectActive(handler!.GameObject, false);
        }
    }

    public partial class SoundsSettingsContainer
    {
        public string levelAppearSound = string.Empty;
        public Dictionary<BombType, string> bombShotSounds = new();

        public string LevelAppearSound => levelAppearSound;

        /// <summary>
        /// A bomb type with no entry gives an empty string rather than an exception, so callers
        /// need no lookup of their own.
        /// </summary>
        public string BombShotSoundByBombType(BombType bombType) => bombShotSounds.TryGetValue(bombType, out var key) ? key : string.Empty;
    }

    public sealed class BombsTapticSettings
    {
        /// <summary>
        /// Builds a new object on each call, unlike the properties below, which return the same
        /// instance every time.
        /// </summary>
        public VibrationInfo ChooseBombVibrationInfo(BombType bombType) => new();
        public VibrationInfo ApplyBoosterVibrationInfo(BombType bombType) => new();
        public VibrationInfo ChainExplodeVibrationInfo { get; } = new();
        public VibrationInfo AddedBoosterVibrationInfo { get; } = new();
        public VibrationInfo BoosterSpawnVibrationInfo { get; } = new();
        public VibrationInfo BoosterDestroyVibrationInfo { get; } = new();
    }
}

namespace Prismfall.Economy
{
    public partial class StatisticsManager
    {
        /// <summary>
        /// Key of the stored date; changing it makes dates saved under the old key unreachable.
        /// </summary>
        public const string MatchStartDateKey = "match_start_date";

        public DateTime MatchStartDate
        {
            // With nothing stored the answer is the current time, so a duration measured from it
            // comes out near zero.
            get => CustomPlayerPrefs.GetDateTime(MatchStartDateKey, DateTime.Now);
            set => CustomPlayerPrefs.SetDateTime(MatchStartDateKey, value, false);
        }

        /// <summary>
        /// Converts seconds since start-up to minutes: 90 seconds give 1.5.
        /// </summary>
        public float TotalMinutesInGame => Time.RealtimeSinceStartup / 60f;
    }

    public partial class ProposalManager
    {
        /// <summary>
        /// Created once and kept for the manager's lifetime, so subscriptions to its event stay
        /// valid.
        /// </summary>
        public BombBeforeLevelController BombBeforeLevelController { get; } = new();
    }

    /// <summary>The pre-level bomb offer.</summary>
    public sealed class BombBeforeLevelController
    {
        public event Action<List<FreeBombInfo>>? OnShouldAddBoughtBombs;

        public int GeneratedPacks { get; private set; }

        public void GeneratePack() => GeneratedPacks++;

        public void ResetBoughtPerLevelBombs() { }

        internal void RaiseBought(List<FreeBombInfo> bought) => OnShouldAddBoughtBombs?.Invoke(bought);
    }

    public sealed class AccumulativeBonusSettings
    {
        public List<BombInfo[]> rewards = new();

        /// <summary>
        /// Iterations count from 1: with three rewards, 1 gives rewards[0], 3 gives rewards[2], and
        /// 0 or 4 gives an empty array. A valid iteration returns the stored array itself, so
        /// writing to it changes the settings.
        /// </summary>
        public BombInfo[] GetRewardData(int iterationValue)
            => iterationValue <= 0 || iterationValue > rewards.Count ? Array.Empty<BombInfo>() : rewards[iterationValue - 1];
    }

    /// <summary>The win-streak bonus; inactive until the economy exists.</summary>
    public class AccumulativeBonusManager : SingletonMonoBehaviour<AccumulativeBonusManager>
    {
        public bool isBonusActive;

        public bool IsBonusActive => isBonusActive;
        /// <summary>
        /// Read from the preferences on each access. The default of 0 is below the first iteration,
        /// so GetRewardData answers it with no rewards.
        /// </summary>
        public int CurrentIterationValue => CustomPlayerPrefs.GetInt("accumulative_bonus_index", 0);
        public AccumulativeBonusSettings BonusSettings { get; } = new();
    }

    public class RateUsManager : SingletonMonoBehaviour<RateUsManager>
    {
        public int LastPlayedLevelSettingsIndex { get; set; }
    }

    /// <summary>The cooldown keeper of last-chance offers.</summary>
    public sealed class LastChanceLimiter;

    public sealed class LevelLastChanceController
    {
        /// <summary>
        /// Static, so listeners stay subscribed across controllers and must unsubscribe themselves;
        /// Deinitialize does not remove them.
        /// </summary>
        public static event Action<Vector3, FreeBombInfo>? OnShouldAddFreeBomb;

        public bool IsInitialized { get; private set; }

        public void Initialize() => IsInitialized = true;

        public void Deinitialize() => IsInitialized = false;

        internal static void RaiseFreeBomb(Vector3 position, FreeBombInfo info) => OnShouldAddFreeBomb?.Invoke(position, info);
    }

    /// <summary>
    /// Remote settings by key. The desktop serves the authored defaults; <see cref="Overrides"/> stands for what the
    /// remote service would send.
    /// </summary>
    public static class FirebaseManager
    {
        /// <summary>
        /// Ordinal comparison makes keys case-sensitive, here and in Overrides.
        /// </summary>
        public static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal);
        public static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

        public static string GetRemoteSettingsString(string key)
        {
            // An override wins whenever its key exists, even if its value is empty. A key in
            // neither table gives an empty string, not null.
            if (Overrides.TryGetValue(key, out var v)) return v;
            return Defaults.TryGetValue(key, out var d) ? d : string.Empty;
        }
    }
}

namespace Prismfall.Field
{
    [Serializable]
    public sealed class BoxObstacleSettings : EditorSpawnInfo
    {
        public ObstacleType obstacleType;
    }

    [Serializable]
    public sealed class PortalsSettings
    {
        public EditorSpawnInfo? first;
        public EditorSpawnInfo? second;
    }

    public sealed class AreaContoller
    {
        private readonly List<AreaInfo> infos = new();

        public void Initialize() => LevelChildParent.Create("AreasParent");
        public void Deinitialize() => infos.Clear();
        public void AddAreaInfo(List<AreaInfo>? areaInfo)
        {
            // Replaces the earlier set instead of adding to it: two areas followed by a call with
            // one leave one, and null leaves none. Entries are copied into the private list, so
            // later changes to the caller's list have no effect here.
            infos.Clear();
            if (areaInfo is not null) infos.AddRange(areaInfo);
        }
        public void RemoveAreas(bool isImmediately) => infos.Clear();
    }

    public sealed class LevelObstaclesController : ILevelEditor
    {
        public List<Obstacle> ObstacleComponents { get; } = new();

        public void Initialize() => LevelChildParent.Create("ObstaclesParent");
        public void Deinitialize() => ObstacleComponents.Clear();
        public void SpawnObstacles(List<BoxObstacleSettings>? infos) { }
        /// <summary>
        /// Empties the list without destroying the obstacle components in it.
        /// </summary>
        public void RemoveObstacles(bool isImmediately) => ObstacleComponents.Clear();
    }

    public sealed class PortalsLevelController : ILevelEditor
    {
        public List<Portal> Portals { get; } = new();

        public void Initialize() => LevelChildParent.Create("PortalsParent");
        public void SpawnPortals(List<PortalsSettings>? infos, bool isImmediately) { }
        public void RemovePortals(bool isImmediately) => Portals.Clear();
    }

    public sealed class MeshVisualCenterPointController
    {
        private Transform? point;

        /// <summary>
        /// Read from the transform each time, so it follows the point if that moves. Before
        /// Initialize, or once the point is destroyed, it is the origin.
        /// </summary>
        public Vector3 MeshBouncePosition => point.IsAlive() ? point!.Position : Vector3.Zero;

        public void Initialize() => point = LevelChildParent.Create("CenterMeshBounce");
    }
}

namespace Prismfall.Devmenu
{
    public static class ShardwickDevContent
    {
        public const string DebugBombPoolKey = "is_debug_second_bomb_pool_available";

        /// <summary>
        /// Looked up on each access, so a changed preference counts from the next read; it is false
        /// when nothing is stored.
        /// </summary>
        public static bool ShouldUseDebugBombPool => CustomPlayerPrefs.GetBool(DebugBombPoolKey, false);
    }

    public static class DevCanvas
    {
        public static event Action? OnMenuOpened;
        public static event Action? OnMenuClosed;

        internal static void RaiseOpened() => OnMenuOpened?.Invoke();
        internal static void RaiseClosed() => OnMenuClosed?.Invoke();
    }
}

namespace Prismfall.UI
{
    /// <summary>A popup as the level's rules see it: it hides once and tells who listened.</summary>
    public class GuiPopup : Behaviour
    {
        private readonly List<Action<GuiPopup>> hideCallbacks = new();

        public void AddOnHideCallback(Action<GuiPopup> callback) => hideCallbacks.Add(callback);

        public void Hide()
        {
            // Taking a copy and clearing the list first lets callbacks register others without
            // breaking the loop. If a callback calls Hide again, the listeners already taken are
            // not told twice.
            var callbacks = hideCallbacks.ToArray();
            hideCallbacks.Clear();
            foreach (var c in callbacks) c(this);
            // Comes last so that callbacks still receive a live popup and can read its state.
            Destroy(GameObject);
        }
    }

    public class RetryBoosterLevelPopup : GuiPopup
    {
        /// <summary>
        /// Hide callbacks receive the popup as a GuiPopup, so a listener must cast it to read this.
        /// </summary>
        public bool IsTryAgain { get; set; }
    }

    /// <summary>Opens popups by kind; until the popup kit exists only the try-again popup has a (bare) form.</summary>
    public class GuiPopupManager : SingletonMonoBehaviour<GuiPopupManager>
    {
        /// <summary>
        /// Holds the latest popup shown and is not reset by Hide, so check that it is alive before
        /// use.
        /// </summary>
        public GuiPopup? CurrentPopup { get; private set; }

        public void ShowPopup(PopupType popupType, Action<GuiPopup>? onInitializeAction, Action<GuiPopup>? onFinished, bool isOverlayedPopup,
            bool isDuplicationAllowed, int queueWeight)
        {
            var go = new GameObject(popupType.ToString());
            go.Transform.SetParent(Transform, false);
            GuiPopup popup = popupType == PopupType.TryAgainBoosterLevel ? go.AddComponent<RetryBoosterLevelPopup>() : go.AddComponent<GuiPopup>();
            // Set before the callbacks so that they can already find the popup here.
            // Initialisation runs before onFinished, and both run before ShowPopup returns.
            CurrentPopup = popup;
            onInitializeAction?.Invoke(popup);
            onFinished?.Invoke(popup);
        }
    }
}
