using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>
/// Bombs won on the field (a burst bubble, the last-chance bomb, bombs bought before the level) fly as small images
/// to the bomb HUD one after another; the level adds each bomb to its queue only when its image arrives.
/// </summary>
public sealed class BombFlyHudController
{
    /// <summary>World units: an image with another this close gets no destroy effect at a level's end.</summary>
    public const float MinDistanceBetweenBombs = 5f;

    [Serializable]
    public sealed class Settings
    {
        public AnimationCurve? curve;
        /// <summary>Seconds between the starts of two flights.</summary>
        public float delayDetweenBombs = 0.15f;
        /// <summary>Seconds of one flight.</summary>
        public float flyDuration = 0.6f;
        /// <summary>Seconds an arrived image keeps its trail before it goes.</summary>
        public float trailLifeTimeAfterDie = 0.4f;
        public string destroyBoosterEffectName = string.Empty;
        public ScaleAnimation? scaleAnimation;
    }

    /// <summary>A destroy effect started by <see cref="ExplodeAllBoosters"/>; the level's effects controller stops it later.</summary>
    public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;

    private Settings currentSettings = new();
    private List<BoosterBombView> allBombs = new();

    public bool IsInitialized { get; private set; }
    public float DelayBetweenBombs => currentSettings.delayDetweenBombs;
    /// <summary>Images in flight or fading out.</summary>
    public IReadOnlyList<BoosterBombView> AllBombs => allBombs;

    public void Initialize()
    {
        allBombs = new List<BoosterBombView>();
        IsInitialized = true;
        currentSettings = (DataStorage.DoesInstanceExist ? DataStorage.Instance.ControllersSettings?.BombFlyHudControllerSettings : null) ?? new Settings();
    }

    public BoosterBombView? SpawnBomb(BombType bombType, Vector3 position)
    {
        var parent = LevelsManager.InstanceIfExist?.Transform;
        var view = ContentManager.InstanceIfExist?.CreateBombSprite(bombType, position, Quaternion.Identity, parent);
        if (view is not null) return view;
        // A type without an image still flies (unseen): the bomb it carries is the player's.
        var go = new GameObject("BombImage" + bombType);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        view = go.AddComponent<BoosterBombView>();
        view.bombType = bombType;
        return view;
    }

    /// <summary>
    /// The flights of the images, in list order, spaced by <see cref="DelayBetweenBombs"/>; returned paused for the
    /// caller to play. The targets are fixed now. A free bomb jumps to its target when its flight starts.
    /// </summary>
    public Sequence MoveToHud(List<BoosterBombView> bombs, GuiBombsInWorldPostionController? controller, bool isFreeBombBooster, Action? onOneItemCompleted)
    {
        var sequence = Tweens.Sequence().SetId(this);
        var s = currentSettings;
        for (int i = 0; i < bombs.Count; i++)
        {
            var flight = TakeFlight(bombs[i], onOneItemCompleted);
            if (s.scaleAnimation is { } scale)
            {
                flight.Scaling = true;
                scale.Play(flight.ScaleStep, this, flight.ScaleDone);
            }
            flight.Begin = flight.Transform.Position;
            flight.End = TargetOf(controller, i, flight.Begin) with { Z = 0f };
            var tween = Tweens.Value(0f, 1f, isFreeBombBooster ? 0f : s.flyDuration, flight.MoveStep)
                .SetId(this)
                .OnComplete(flight.Arrived);
            if (!isFreeBombBooster && s.curve is { Length: > 0 }) tween.SetEase(s.curve);
            else tween.SetEase(Ease.Linear);
            tween.Pause();
            flight.Tween = tween;
            sequence.AppendCallback(flight.Start).AppendInterval(s.delayDetweenBombs);
        }
        sequence.Pause();
        allBombs.AddRange(bombs);
        return sequence;
    }

    // A flight's steps are made once with the flight and kept for the next: a flight made of closures and their
    // delegates cost a few hundred bytes a bomb in play.
    private sealed class Flight
    {
        public readonly BombFlyHudController Owner;
        public BoosterBombView Image = null!;
        public Transform Transform = null!;
        public Vector3 Begin, End;
        public Tween Tween;
        public Action? OnOneItemCompleted;
        // Back to the spares once its image is gone and its scaling is over (a scaling may outlast the flight).
        public bool Scaling, Flying;
        public readonly Action<Vector3> ScaleStep;
        public readonly Action ScaleDone, Start, Arrived, RemoveImage;
        public readonly Action<float> MoveStep;

        public Flight(BombFlyHudController owner)
        {
            Owner = owner;
            ScaleStep = v => { if (Transform.IsAlive()) Transform.LocalScale = v; };
            ScaleDone = () =>
            {
                Scaling = false;
                Owner.ReturnIfDone(this);
            };
            MoveStep = p => { if (Transform.IsAlive()) Transform.Position = Vector3.Lerp(Begin, End, p); };
            Start = () => Tween.Play();
            Arrived = () => Owner.Arrive(this);
            RemoveImage = () => Owner.Remove(this);
        }
    }

    private readonly List<Flight> flights = new();
    private readonly Stack<Flight> spareFlights = new();

    /// <summary>
    /// Spare flights until this many are out or spare, with room for them in the lists: the first grant of a level (a
    /// burst bubble's) made its flights and their steps in the middle of a blast.
    /// </summary>
    public void MakeFlightsAhead(int count)
    {
        for (int made = flights.Count + spareFlights.Count; made < count; made++) spareFlights.Push(new Flight(this));
        flights.EnsureCapacity(count);
        allBombs.EnsureCapacity(count);
        // The images fly under the levels' manager.
        if (LevelsManager.InstanceIfExist?.Transform is { } parent) parent.MakeChildRoom(parent.ChildCount + count);
    }

    private Flight TakeFlight(BoosterBombView image, Action? onOneItemCompleted)
    {
        var f = spareFlights.Count > 0 ? spareFlights.Pop() : new Flight(this);
        f.Image = image;
        f.Transform = image.Transform;
        f.OnOneItemCompleted = onOneItemCompleted;
        f.Flying = true;
        flights.Add(f);
        return f;
    }

    private void ReturnIfDone(Flight f)
    {
        if (f.Flying || f.Scaling) return;
        Forget(f);
        RemoveSame(flights, f);
        spareFlights.Push(f);
    }

    // By reference, as the list's own search would compare, without making its comparer at the first landing.
    private static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    // A spare holds no image or callback of a level gone.
    private static void Forget(Flight f)
    {
        f.Image = null!;
        f.Transform = null!;
        f.OnOneItemCompleted = null;
        f.Tween = default;
        f.Flying = f.Scaling = false;
    }

    // Without the in-level screen the bombs go to the catapult, so a flight still ends where the bomb is loaded.
    private static Vector3 TargetOf(GuiBombsInWorldPostionController? controller, int index, Vector3 fallback)
    {
        if (controller.IsAlive()) return controller!.GetBombRandomPoolPosition(index);
        var catapult = LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
        return catapult.IsAlive() ? catapult!.Transform.Position : fallback;
    }

    private void Arrive(Flight flight)
    {
        var image = flight.Image;
        var onOneItemCompleted = flight.OnOneItemCompleted;
        if (image.IsAlive())
        {
            image.SetEnabled(false);
            Scheduler.InstanceIfExist?.CallWithDelay(image, flight.RemoveImage, currentSettings.trailLifeTimeAfterDie, false);
        }
        else
        {
            RemoveSame(allBombs, image);
            flight.Flying = false;
            ReturnIfDone(flight);
        }
        CustomSceneManager.InstanceIfExist?.LoadedScreen<GameScreen>(ScreenType.GameScreen)?.PlayAddBoosterBombAnimation();
        onOneItemCompleted?.Invoke();
    }

    private void Remove(Flight flight)
    {
        var image = flight.Image;
        RemoveSame(allBombs, image);
        Release(image);
        flight.Flying = false;
        ReturnIfDone(flight);
    }

    // Back to the content manager for the next flight (destroyed without one).
    private static void Release(BoosterBombView image)
    {
        if (image.IsNull()) return;
        if (ContentManager.InstanceIfExist is { } content)
        {
            content.ReleaseBombSprite(image);
            return;
        }
        image.Deinitialize();
        EngineObject.Destroy(image.GameObject);
    }

    /// <summary>At a level's end: a destroy effect at each image in flight that has no other image within 5 units.</summary>
    public void ExplodeAllBoosters()
    {
        var name = currentSettings.destroyBoosterEffectName;
        for (int i = 0; i < allBombs.Count; i++)
        {
            var image = allBombs[i];
            if (image.IsNull()) continue;
            var at = image.Transform.Position;
            float nearest = float.MaxValue;
            for (int j = 0; j < allBombs.Count; j++)
            {
                if (j == i || allBombs[j].IsNull()) continue;
                var other = allBombs[j].Transform.Position;
                nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(other.X, other.Y)));
            }
            if (nearest == float.MaxValue || nearest <= MinDistanceBetweenBombs || string.IsNullOrEmpty(name)) continue;
            var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(name, false, at, Quaternion.Identity, null, TransformMode.World, true);
            if (effect is not null) OnEffectStartPlaying?.Invoke(effect);
        }
    }

    /// <summary>Every image goes at once; flights not yet arrived never add their bombs.</summary>
    public void ClearFlyBombs()
    {
        if (!IsInitialized) return;
        Tweens.KillById(this);
        var scheduler = Scheduler.InstanceIfExist;
        foreach (var image in allBombs)
        {
            if (image.IsNull()) continue;
            scheduler?.UnscheduleAllMethodForTarget(image);
            Release(image);
        }
        allBombs.Clear();
        // Every step of theirs is gone with the tweens and the calls above, a gone image's call too.
        foreach (var f in flights)
        {
            if (f.Image is not null) scheduler?.UnscheduleAllMethodForTarget(f.Image);
            Forget(f);
            spareFlights.Push(f);
        }
        flights.Clear();
    }
}
