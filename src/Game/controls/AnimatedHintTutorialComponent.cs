using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>
/// A hint that plays its clips by the catapult: it hears the player's pull, the shot and its own clips while it runs,
/// and hides over the pause, coming back after it only if it was showing.
/// </summary>
public abstract class AnimatedHintTutorialComponent : TutorialComponent
{
    [NonSerialized] protected Catapult? catapult;
    [NonSerialized] private bool isBeforePauseActive;
    [NonSerialized] private bool isListening;
    [NonSerialized] private readonly Subscriptions subscriptions = new();

    /// <summary>The clip player of the hint's art.</summary>
    protected abstract ClipPlayer? HintAnimation { get; }

    protected bool IsListening => isListening;

    protected abstract void DragBegin(Vector2 position);

    protected abstract void DragEnd();

    protected abstract void CatapultShot(Vector2 velocity, SimpleBomb bomb);

    protected virtual void ClipStarted(string name) { }

    protected abstract void ClipCompleted(string name);

    private void PausePress()
    {
        var animation = HintAnimation;
        isBeforePauseActive = animation.IsAlive() && animation!.GameObject.ActiveSelf;
        if (animation.IsAlive()) CommonUtility.SetObjectActive(animation!.GameObject, false);
    }

    private void ContinuePressed()
    {
        var animation = HintAnimation;
        if (animation.IsAlive()) CommonUtility.SetObjectActive(animation!.GameObject, isBeforePauseActive);
    }

    protected void Listen(bool on)
    {
        if (on == isListening) return;
        isListening = on;
        subscriptions.Clear();
        if (!on) return;
        var animation = HintAnimation;
        subscriptions.Add(() => IngameTouchController.OnCatapultGestureDragBegin += DragBegin,
            () => IngameTouchController.OnCatapultGestureDragBegin -= DragBegin);
        subscriptions.Add(() => IngameTouchController.OnCatapultGestureDragEnd += DragEnd,
            () => IngameTouchController.OnCatapultGestureDragEnd -= DragEnd);
        subscriptions.Add(() => GameScreen.OnPausePress += PausePress, () => GameScreen.OnPausePress -= PausePress);
        subscriptions.Add(() => PauseScreen.OnContinuePressed += ContinuePressed,
            () => PauseScreen.OnContinuePressed -= ContinuePressed);
        if (catapult is not null)
            subscriptions.Add(catapult, s => s.OnShot += CatapultShot, s => s.OnShot -= CatapultShot);
        if (animation is not null)
        {
            subscriptions.Add(animation, s => s.OnClipStart += ClipStarted, s => s.OnClipStart -= ClipStarted);
            subscriptions.Add(animation, s => s.OnClipComplete += ClipCompleted,
                s => s.OnClipComplete -= ClipCompleted);
        }
    }

    protected override void OnDisable()
    {
        Listen(false);
        Tweens.Kill(this);
        base.OnDisable();
    }
}
