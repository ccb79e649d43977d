using Prismfall.App;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>Dims or lightens the in-level screen; completes when its blackout animation ends.</summary>
public class BlackoutTutorialComponent : StartActionBombAboveCatapultTutorialComponent
{
    public float delay;
    public Color fromColor = new(0f, 0f, 0f, 0f);
    public Color toColor = new(0f, 0f, 0f, 0.6f);
    public float duration = 0.3f;
    // Made with its tutorial, not at its first turn in play.
    private Action? startBlackout, workingComplete;

    protected internal override void MakeStepsAhead()
    {
        startBlackout ??= StartBlackout;
        workingComplete ??= TutorialComponentWorkingComplete;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        // A pending blackout outlives the step's deinitialisation on purpose: the lightening still plays and reports.
        Tweens.Sequence().AppendInterval(delay).AppendCallback(startBlackout ??= StartBlackout).AppendInterval(0.01f).SetUpdate(true).SetId(this);
    }

    private void StartBlackout()
    {
        if (CustomSceneManager.InstanceIfExist?.RootObjectWithScreenType(ScreenType.GameScreen)?.SelfScreen is not GameScreen screen) return;
        screen.StartBlackoutAnimation(fromColor, toColor, duration, workingComplete ??= TutorialComponentWorkingComplete, this);
    }

    protected override void OnDestroy()
    {
        // A blackout left on the screen by a tutorial that went away would dim the level for good.
        Tweens.Kill(this);
        base.OnDestroy();
    }

    public override void RestoreAfterAbort()
    {
        if (!isStarted) return;
        Tweens.Kill(this);
        if (CustomSceneManager.InstanceIfExist?.RootObjectWithScreenType(ScreenType.GameScreen)?.SelfScreen is GameScreen screen)
            screen.StartBlackoutAnimation(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0f), 0f, null, null);
    }
}
