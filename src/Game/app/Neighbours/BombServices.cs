/*
 * Keeps the state a level's bomb controllers share with it: boosters on the field, placed bombs
 * waiting, shake timers and bomb chains. Controllers that need a parent object get it from
 * LevelChildParent, so a level must be active before they are initialized. BoostersController
 * reports changes through callbacks set by its owner, while effects are announced through static
 * events that LevelEffectsController listens to. Chains are not updated step by step but rebuilt
 * from the list of stopped bombs.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

// The least of the bombs' records and the level's bomb controllers that the level object creates, ticks and routes.
// The bombs subsystem replaces each with the real type; until then a bomb stops, explodes and leaves play only when
// something tells it to, which is enough for a level to run its turns.

namespace Prismfall.Bombs
{
    [Serializable]
    public sealed class StaticBombInfo : Prismfall.Field.EditorSpawnInfo;

    public partial class Booster
    {
        public int addedCount = 1;

        public int AddedCount => addedCount;

        /// <summary>
        /// Only the five bomb boosters have a bomb type; a gem, for example, gives None, so callers
        /// must expect that answer.
        /// </summary>
        public static BombType BombTypeByBoosterType(BoosterType boosterType) => boosterType switch
        {
            BoosterType.RedBomb => BombType.Red,
            BoosterType.GreenBomb => BombType.Green,
            BoosterType.BlueBomb => BombType.Blue,
            BoosterType.VioletBomb => BombType.Violet,
            BoosterType.PremiumBomb => BombType.Premium,
            _ => BombType.None,
        };
    }

    public sealed class StaticBombsController
    {
        /// <summary>
        /// Grows with each AddStaticBombsInfo call until it is cleared, so adding the same level's
        /// list twice holds its bombs twice.
        /// </summary>
        private readonly List<StaticBombInfo> pending = new();

        /// <summary>
        /// Null before Initialize, and also after it when no level was active at the time.
        /// </summary>
        public Transform? StaticBombsParent { get; private set; }
        public IReadOnlyList<StaticBombInfo> PendingBombs => pending;

        public void Initialize() => StaticBombsParent = LevelChildParent.Create("StaticBombsParent");

        public void Deinitialize() => pending.Clear();

        public void AddStaticBombsInfo(List<StaticBombInfo>? infos)
        {
            if (infos is not null) pending.AddRange(infos);
        }

        public void ClearBombsList() => pending.Clear();

        /// <summary>
        /// The callback runs before this method returns, whatever isImmediately says, so the
        /// caller's state must be ready before the call. The pending list is left as it is.
        /// </summary>
        public void SpawnBombsOnLevel(bool isImmediately, Action? callback) => callback?.Invoke();
    }

    public sealed class BoostersController
    {
        private readonly List<Booster> boosters = new();
        private readonly List<BoosterInfo> infos = new();
        /// <summary>
        /// Each callback has a single slot: setting a new one replaces the old one rather than
        /// joining it.
        /// </summary>
        private Action<Booster>? added;
        private Action<int>? spawned;
        private Action? destroyed;

        public int ExistedBoostersCount => boosters.Count;
        /// <summary>
        /// Counted afresh at each read, so it follows picks at once; LevelGemChallengeHandler takes
        /// 0 as the sign that the last gem is gone.
        /// </summary>
        public int ExistedGemsBoostersCount
        {
            get
            {
                int n = 0;
                foreach (var b in boosters) if (b.BoosterType == BoosterType.Gem) n++;
                return n;
            }
        }

        public void Initialize() => LevelChildParent.Create("BoostersParent");
        public void Deinitialize() => Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        public void AddBoosterAddedCallback(Action<Booster> callback) => added = callback;
        public void AddBoosterSpawnCallback(Action<int> callback) => spawned = callback;
        public void AddBoosterDestroyCallback(Action callback) => destroyed = callback;

        public void AddAllBoostersInfo(List<BoosterInfo>? boostersInfo)
        {
            // The new list replaces the old one, and null leaves it empty. The entries are copied
            // into this list, so later additions to the caller's list do not show here.
            infos.Clear();
            if (boostersInfo is not null) infos.AddRange(boostersInfo);
        }

        /// <summary>A booster put on the field (the real controller makes them from the level data).</summary>
        public void AddBooster(Booster booster)
        {
            boosters.Add(booster);
            // Passes the new booster's position in the list, 0 for the first. Positions shift down
            // when an earlier booster is picked, so the number is no lasting key.
            spawned?.Invoke(boosters.Count - 1);
        }

        /// <summary>Picks a booster: it leaves the list and the added callback hears it.</summary>
        public void PickBooster(Booster booster)
        {
            // Remove answers false for a booster no longer in the list, so a second pick of the
            // same one is not reported twice.
            if (!Level.ShouldShowBombsOnMesh || !boosters.Remove(booster)) return;
            // The booster has already left the list, so a listener that counts the rest does not
            // count it, and it is destroyed only afterwards, so the listener can still read it.
            added?.Invoke(booster);
            if (booster.IsAlive()) EngineObject.Destroy(booster.GameObject);
        }

        public void BombExplosion(SimpleBomb? bomb) { }

        public void DestroyAllBoosters(bool isWithDelay)
        {
            // Boosters cleared this way do not reach the added callback, so they count as no pick.
            foreach (var b in boosters)
                if (b.IsAlive()) EngineObject.Destroy(b.GameObject);
            boosters.Clear();
        }
    }

    public sealed class BombsOnLevelSoundController
    {
        public void Initialize() { }
        public void Deinitialize() { }
        public void AllExplosionsEnded() { }
    }

    public sealed class BombsTapticListner
    {
        public bool IsListening { get; private set; }
        public void StartListening() => IsListening = true;
        public void StopListening() => IsListening = false;
    }

    public sealed class BombsScaleOutContoller
    {
        public void Initialize() { }

        /// <summary>
        /// Calls back before returning, so whatever waits for the scaling goes on within the same
        /// call.
        /// </summary>
        public void ScaleOutBombs(List<SimpleBomb> bombs, Action? callback) => callback?.Invoke();
    }

    /// <summary>Camera shake per bomb type: one elapsed-time counter per settings entry.</summary>
    public class ShakeByBombTypeController : Behaviour
    {
        [Serializable]
        public sealed class ShakeSettings
        {
            public BombType bombType;
            public float duration = 0.3f;
            public float strength = 3f;
            public int vibrato = 10;
            public float randomness = 90f;
            public bool isFadeOut = true;
            /// <summary>
            /// The least time between two accepted shakes of this entry, in the unit of
            /// CustomUpdate's deltaTime; 0 lets each request through.
            /// </summary>
            public float delayBetweenShakes;
        }

        public List<ShakeSettings> shakeSettings = new();
        public List<Transform> objectsToShake = new();

        /// <summary>
        /// Runs parallel to shakeSettings by index and is sized in Initialize, so an entry added
        /// later has no counter until Initialize runs again.
        /// </summary>
        private float[] elapsed = Array.Empty<float>();

        public int ShakesCount { get; private set; }

        public void Initialize()
        {
            // Counters start at 0, so even the first shake must wait out its entry's delay.
            elapsed = new float[shakeSettings.Count];
        }

        public void CustomUpdate(float deltaTime)
        {
            for (int i = 0; i < elapsed.Length; i++) elapsed[i] += deltaTime;
        }

        /// <summary>
        /// The first entry of the bomb type decides alone, and a second one of that type is not
        /// reached. With a delay of 0.5, a request at 0.3 is refused and the counter runs on; one
        /// at 0.6 is accepted, counted and sets the counter back to 0.
        /// </summary>
        public void MakeShake(BombType bombType)
        {
            for (int i = 0; i < shakeSettings.Count && i < elapsed.Length; i++)
            {
                var s = shakeSettings[i];
                if (s.bombType != bombType) continue;
                if (elapsed[i] < s.delayBetweenShakes) return;
                elapsed[i] = 0f;
                ShakesCount++;
                return;
            }
        }
    }

    // Effects that bombs start and the level collects to stop at the next start.
    public static class BombPlayExplosionEffect
    {
        /// <summary>
        /// Being static, the event outlives a level and holds its listeners until they unsubscribe.
        /// </summary>
        public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;
        /// <summary>
        /// An event can be invoked only inside its own type, so other code raises it through here;
        /// with no listener nothing happens.
        /// </summary>
        internal static void Raise(ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
    }

    public static class BombPlayEffectAfterWallCollision
    {
        public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;
        internal static void Raise(ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
    }

    public static class BombMultiplyAfterExplodeComponent
    {
        public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;
        internal static void Raise(ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
    }

}

namespace Prismfall.App
{
    /// <summary>
    /// The chain operations the level calls that the chains controller does not have yet; the controller's own
    /// methods take over once it has them.
    /// </summary>
    public static class BombChainsLevelOperations
    {
        public static float DelayForEndLevelWithOnlyChainBomb(this BombChainsController chains) => 0.5f;

        public static void Initialize(this BombChainsController chains) => LevelChildParent.Create("ChainsParent");

        public static void RecalculateChains(this BombChainsController chains, List<SimpleBomb> stoppedBombs)
        {
            // Old chains go first, so links of bombs that have since moved or left do not survive.
            chains.CurrentBombsChains.Clear();
            for (int i = 0; i < stoppedBombs.Count; i++)
                for (int j = i + 1; j < stoppedBombs.Count; j++)
                    if (BombChainsController.IsChainedBombs(stoppedBombs[i], stoppedBombs[j])) chains.AddChain(stoppedBombs[i], stoppedBombs[j]);
        }

        public static void RemoveChains(this BombChainsController chains) => chains.CurrentBombsChains.Clear();

        public static void RemoveChainVisual(this BombChainsController chains, SimpleBomb bomb) { }

        public static void Debug_Clear(this BombChainsController chains) => chains.CurrentBombsChains.Clear();
    }

    /// <summary>The parent objects that level controllers make under the active level.</summary>
    internal static class LevelChildParent
    {
        /// <summary>
        /// Needs an active level and answers null without one. Each call makes a new object, so
        /// initializing a controller twice under one level leaves two parents of the same name.
        /// </summary>
        public static Transform? Create(string name)
        {
            var level = LevelsManager.InstanceIfExist?.ActiveLevel;
            if (level is null) return null;
            var go = new GameObject(name);
            go.Transform.SetParent(level.Transform, false);
            return go.Transform;
        }
    }
}
