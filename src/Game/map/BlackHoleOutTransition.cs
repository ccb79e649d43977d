using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>A won endless level's picture back into the black hole, which slides home and takes its look again.</summary>
public class BlackHoleOutTransition : TransitionBase
{
    /// <summary>The main effect's fixed fade-in, whatever the records say.</summary>
    public const float FadeInSeconds = 1f;

    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        currentSettings = DataStorage.Instance.BlackHoleTransitionSettings.HideBlackHole;
    }

    /// <summary>Ends the play at once: every tween at its end, no finish step and no callback; touches come back.</summary>
    public override void Deinitialize() => CompleteAndStop();

    public override void Play()
    {
        var hole = currentObject;
        var mesh = currentMeshDeformation;
        var record = currentSettings;
        if (currentLevel?.levelSettings is not LevelSettings || hole is null || hole.IsNull() || mesh is null || mesh.IsNull()
            || record is null || map is null || map.IsNull())
        {
            Finish();
            return;
        }
        globalBackgroundAnimation?.Show();
        TakePictureOutOfPlay(mesh);
        var h = hole.Transform;
        var home = hole.InitialPosition;
        RideMeshOn(mesh, hole.ScaledTransform);
        Scheduler.Instance.CallMethodWithDelay(this, FinishStep, record.AnimationDuration, false);
        if (hole is BlackHole blackHole) FadeBlackHoleIn(blackHole);
        PlayTween(record.meshPosition, () => h.LocalPosition, p => h.LocalPosition = p, home, h);
        PlayBlackHoleLook(currentSettings as BlackHoleTransitionSettings.BlackHoleTransition);
        PlayLeavingSurroundings(record);
    }

    private void FinishStep() => FinishLeaving();
}
