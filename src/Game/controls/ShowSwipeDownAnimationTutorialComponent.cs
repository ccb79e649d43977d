/*
 * Repeats a swipe clip next to the catapult by scheduling each showing as a delayed callback.
 * Initialize places the clip and schedules the first one; when the clip completes, it is hidden
 * and the next is scheduled. A drag's start hides it, a drag's end schedules it again, and a shot
 * hides it and completes the step. Pending sequences carry this component as their id, which is
 * how Hide cancels them.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Fx;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// A looping swipe-down hint beside the catapult: it rests while the player pulls, hides over the pause, and ends at the
/// shot.
/// </summary>
public class ShowSwipeDownAnimationTutorialComponent : AnimatedHintTutorialComponent
{
    public float delayBeforeShowAnimation = 0.5f;
    public float delayBetweenSwipeAnimation = 0.7f;
    public ClipPlayer? swipeSkeletonAnimation;
    /// <summary>World units from the catapult.</summary>
    public Vector2 offset;
    public string swipeDownAnimationName = "swipe";

    protected override ClipPlayer? HintAnimation => swipeSkeletonAnimation;

    public override void Initialize()
    {
        base.Initialize();
        var animation = swipeSkeletonAnimation;
        if (animation.IsAlive())
        {
            // A reset: the clip player starts from nothing.
            CommonUtility.SetObjectActive(animation!.GameObject, true);
            CommonUtility.SetObjectActive(animation.GameObject, false);
        }
        catapult = LevelCatapult;
        if (animation.IsAlive() && catapult.IsAlive())
            animation!.Transform.Position = catapult!.Transform.Position + new Vector3(offset, 0f);
        Listen(true);
        ShowAfter(delayBeforeShowAnimation, withVibration: true);
    }

    private void ShowAfter(float delay, bool withVibration)
        => Tweens.Sequence().AppendInterval(delay).AppendCallback(() => Show(withVibration)).AppendInterval(0.01f).SetId(this);

    private void Show(bool withVibration)
    {
        var animation = swipeSkeletonAnimation;
        // Runs after a delay, so the clip may have been destroyed since it was scheduled.
        if (!animation.IsAlive()) return;
        if (withVibration) Vibrate(VibrationManager.InstanceIfExist?.BombTapticSettings.StartSwipeDownAnimationVibrationInfo);
        CommonUtility.SetObjectActive(animation!.GameObject, true);
        animation.Play(swipeDownAnimationName, true);
    }

    private static void Vibrate(VibrationInfo? info)
    {
        if (info is { } v) VibrationManager.InstanceIfExist?.PlayVibration(v);
    }

    private void Hide()
    {
        // Comes before the alive check, so a pending showing is cancelled even when the clip is
        // gone.
        Tweens.Kill(this);
        if (!swipeSkeletonAnimation.IsAlive()) return;
        CommonUtility.SetObjectActive(swipeSkeletonAnimation!.GameObject, false);
        swipeSkeletonAnimation.Stop();
    }

    protected override void ClipCompleted(string name)
    {
        if (name != swipeDownAnimationName) return;
        Vibrate(VibrationManager.InstanceIfExist?.BombTapticSettings.EndSwipeDownAnimationVibrationInfo);
        Hide();
        // Must follow Hide, which kills every sequence with this id: scheduled earlier, the next
        // showing would be cancelled and the loop would stop.
        ShowAfter(delayBetweenSwipeAnimation, withVibration: false);
    }

    protected override void DragBegin(Vector2 position)
    {
        if (isInitialized) Hide();
    }

    protected override void DragEnd()
    {
        // Once the step is no longer initialised, letting go of a drag must not bring the hint
        // back.
        if (isInitialized) ShowAfter(delayBeforeShowAnimation, withVibration: false);
    }

    protected override void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (!isInitialized) return;
        // Hidden before completion is reported, so listeners find the clip stopped and no showing
        // pending.
        Hide();
        TutorialComponentWorkingComplete();
    }
}
