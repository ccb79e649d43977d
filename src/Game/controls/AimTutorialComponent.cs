/*
 * Teaches one fixed aim by judging the pull of the level's catapult against a needed angle and
 * force. Initialize subscribes to the catapult and makes the ghost, whose show callback poses it
 * and fades it in. From then on the drag events drive the step: IsAimGood judges a position
 * change, TryUpdateAim recolours both catapults and snaps the real one when the aim turns good,
 * and the verdict decides whether a shot is allowed. The shot completes the step, while
 * Deinitialize, OnDestroy and RestoreAfterAbort drop the subscriptions.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// Shows a ghost catapult pulled to the aim to copy and lets the real one shoot only inside the aim window; completes
/// on the shot.
/// </summary>
public class AimTutorialComponent : TutorialComponent
{
    public const float TutorialZOrder = 100f;

    public float appearDuration = 0.3f;
    public float appearDelay = 0.2f;
    public float neededAngle = 90f;
    public float neededForceFactor = 1f;
    public float angleRange = 5f;
    public float forceFactorRange = 0.1f;
    /// <summary>
    /// Keep both out ranges wider than the entry ranges, or an aim held at the edge of the window
    /// would flicker between good and bad.
    /// </summary>
    public float angleOutRange = 10f;
    public float forceFactorOutRange = 0.2f;

    private Catapult? catapult;
    private bool isPrevAimWasGood;
    /// <summary>
    /// Forces one recolour even when the verdict is unchanged, since the end of a drag puts the
    /// default colours back without touching isPrevAimWasGood.
    /// </summary>
    private bool shouldUpdateColor;
    private Catapult? tutorialCatapult;
    private Engine.Mathematics.Color initialCatapultColor;

    public Catapult? TutorialCatapult => tutorialCatapult;

    [NonSerialized] private readonly Subscriptions subscriptions = new();

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        isPrevAimWasGood = false;
        if (catapult is null) return;
        Listen(false);
        Listen(true);

        var position = catapult.Transform.Position + new Vector3(0f, 0f, TutorialZOrder);
        tutorialCatapult = ContentManager.InstanceIfExist?.CreateTutorialCatapult(position, Quaternion.Identity, Transform);
        if (tutorialCatapult is not null)
        {
            tutorialCatapult.SetAim(0f, 0f);
            if (tutorialCatapult.graphicController is { } ghostGraphic)
            {
                initialCatapultColor = ghostGraphic.DefaultColor;
                // Unseen until GhostStartShow has posed it; the alpha the fade ends at was taken
                // just before.
                ghostGraphic.SetOpacity(0f);
            }
            tutorialCatapult.Show(GhostStartShow, null);
        }
        Scheduler.Instance.CallMethodWithDelay(this, () => TryUpdateAim(false), 1f, false);
    }

    private void GhostStartShow()
    {
        var ghost = tutorialCatapult;
        if (!ghost.IsAlive() || ghost!.graphicController is not { } graphic) return;
        ghost.State = CatapultState.StopedInPosition;
        ghost.SetAim(neededAngle, neededForceFactor);
        // The callback checks the graphic because it may die during the fade, and the id lets
        // Tweens.Kill(this) stop it.
        Tweens.Value(0f, initialCatapultColor.A, MathF.Max(appearDuration, 0.01f), a => { if (graphic.IsAlive()) graphic.SetOpacity(a); })
            .SetDelay(MathF.Max(appearDelay, 0.01f)).SetId(this);
    }

    // The handlers are made once: leaving the catapult at the shot made each of them again.
    [NonSerialized] private Action<Vector2, SimpleBomb>? shot;
    [NonSerialized] private Action<float, float>? positionChanged;
    [NonSerialized] private Action<bool>? dragging;

    private void Listen(bool on)
    {
        // Clearing first keeps a repeated Listen(true) from doubling the handlers.
        subscriptions.Clear();
        if (!on || catapult is null) return;
        subscriptions.Listen(catapult, shot ??= CatapultShot, static (s, h) => s.OnShot += h, static (s, h) => s.OnShot -= h);
        if (catapult.dragController is not { } drag) return;
        subscriptions.Listen(drag, positionChanged ??= CatapultPositionChanged, static (s, h) => s.OnCatapultPositionChanged += h,
            static (s, h) => s.OnCatapultPositionChanged -= h);
        subscriptions.Listen(drag, dragging ??= CatapultDragging, static (s, h) => s.OnDragging += h, static (s, h) => s.OnDragging -= h);
    }

    /// <summary>Whether the aim counts as good: inside the entry window, or inside the wider out-window once good.</summary>
    public bool IsAimGood(float angle, float forceFactor, bool wasGood)
    {
        // With the default values an aim turns good within 85 to 95 degrees and 0.9 to 1.1 force,
        // then stays good within 80 to 100 and 0.8 to 1.2. So 82 degrees keeps a good aim but
        // doesn't start one.
        float a = wasGood ? angleOutRange : angleRange;
        float f = wasGood ? forceFactorOutRange : forceFactorRange;
        return neededAngle - a <= angle && angle <= neededAngle + a && neededForceFactor - f <= forceFactor && forceFactor <= neededForceFactor + f;
    }

    private void CatapultPositionChanged(float angle, float forceFactor)
    {
        if (catapult is null) return;
        bool good = false;
        if (catapult.State == CatapultState.Dragging)
        {
            good = IsAimGood(angle, forceFactor, isPrevAimWasGood);
            TryUpdateAim(good);
        }
        // Outside a drag good stays false, so a position change then forbids the shot too. A good
        // aim blocks the drag input, which holds the pull where TryUpdateAim snapped it.
        catapult.CanShot = good;
        catapult.IsInputDragBlocked = good;
    }

    private void TryUpdateAim(bool good)
    {
        // Passes only when the verdict flips or a new drag has begun, so the snap below isn't
        // repeated at every movement.
        if (good == isPrevAimWasGood && !shouldUpdateColor) return;
        isPrevAimWasGood = good;
        var type = good ? ColorType.Good : ColorType.Bad;
        if (tutorialCatapult.IsAlive()) tutorialCatapult!.graphicController?.SetColor(type);
        if (catapult.IsAlive()) catapult!.graphicController?.SetColor(type);
        shouldUpdateColor = false;
        // Both flags are settled before this call, so a position change raised from inside it
        // would find nothing left to update.
        if (good) catapult?.SetAim(neededAngle, neededForceFactor);
    }

    private void CatapultDragging(bool isDragging)
    {
        if (isDragging)
        {
            shouldUpdateColor = true;
            return;
        }
        SetDefaultColors();
    }

    private void SetDefaultColors()
    {
        if (tutorialCatapult.IsAlive()) tutorialCatapult!.graphicController?.SetColor(ColorType.Default);
        if (catapult.IsAlive()) catapult!.graphicController?.SetColor(ColorType.Default);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        SetDefaultColors();
        if (catapult is not null) catapult.IsInputDragBlocked = false;
        TutorialComponentWorkingComplete();
    }

    public override void Deinitialize()
    {
        Listen(false);
        Tweens.Kill(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        base.Deinitialize();
    }

    public override void RestoreAfterAbort()
    {
        // Before its shot the step may have left the release unable to shoot and the pull held.
        if (!isInitialized || !catapult.IsAlive()) return;
        // Unsubscribed first, so a late position change can't overwrite the CanShot restored
        // below.
        Listen(false);
        SetDefaultColors();
        catapult!.CanShot = !catapult.IsHided;
        catapult.IsInputDragBlocked = false;
    }

    protected override void OnDestroy()
    {
        // Repeats the cleanup of Deinitialize, as the object may be destroyed without that call.
        Listen(false);
        Tweens.Kill(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        base.OnDestroy();
    }
}
