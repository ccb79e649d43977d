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
    // Room for all seven made with the hint: its first leaving, at a shot, grew the lists of kept entries.
    [NonSerialized] private readonly Subscriptions subscriptions = new(7);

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
        subscriptions.Listen(dragBegin ??= DragBegin, static h => IngameTouchController.OnCatapultGestureDragBegin += h,
            static h => IngameTouchController.OnCatapultGestureDragBegin -= h);
        subscriptions.Listen(dragEnd ??= DragEnd, static h => IngameTouchController.OnCatapultGestureDragEnd += h,
            static h => IngameTouchController.OnCatapultGestureDragEnd -= h);
        subscriptions.Listen(pausePress ??= PausePress, static h => GameScreen.OnPausePress += h, static h => GameScreen.OnPausePress -= h);
        subscriptions.Listen(continuePressed ??= ContinuePressed, static h => PauseScreen.OnContinuePressed += h,
            static h => PauseScreen.OnContinuePressed -= h);
        if (catapult is not null)
            subscriptions.Listen(catapult, shot ??= CatapultShot, static (s, h) => s.OnShot += h, static (s, h) => s.OnShot -= h);
        if (animation is not null)
        {
            subscriptions.Listen(animation, clipStarted ??= ClipStarted, static (s, h) => s.OnClipStart += h, static (s, h) => s.OnClipStart -= h);
            subscriptions.Listen(animation, clipCompleted ??= ClipCompleted, static (s, h) => s.OnClipComplete += h,
                static (s, h) => s.OnClipComplete -= h);
        }
    }

    // A hint listens again for every bomb it shows for: its handlers are made once.
    private Action<Vector2>? dragBegin;
    private Action? dragEnd, pausePress, continuePressed;
    private Action<Vector2, SimpleBomb>? shot;
    private Action<string>? clipStarted, clipCompleted;

    protected override void OnDisable()
    {
        Listen(false);
        Tweens.Kill(this);
        base.OnDisable();
    }
}
