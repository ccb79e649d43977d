using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// A won level's picture back into its constellation: the picture rides the star it lit while the constellation
/// slides home, its stars and chains come back, the map's background returns and the other objects come back from
/// their spread. At the end the picture is back under its own parent and touches are back.
/// </summary>
public class ConstellationTransition : TransitionBase
{
    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        currentSettings = DataStorage.Instance.ConstellationTransitionSettings.HideMeshTransition;
    }

    /// <summary>Ends the play at once: every tween at its end, no finish step and no callback; touches come back.</summary>
    public override void Deinitialize() => CompleteAndStop();

    public override void Play()
    {
        var constellation = currentConstellation;
        var mesh = currentMeshDeformation;
        var record = currentSettings;
        // Only a picture level goes back into a star; any other still finishes, once.
        if (currentLevel?.levelSettings is not LevelSettings || constellation is null || constellation.IsNull() || mesh is null || mesh.IsNull()
            || record is null || map is null || map.IsNull())
        {
            Finish();
            return;
        }
        constellation.Show();
        globalBackgroundAnimation?.Show();
        TakePictureOutOfPlay(mesh);
        bool completed = map.NextObject is not null && !map.NextObject.IsNull();
        var anchor = (completed ? constellation.CurrentStar : constellation.PreviousStar)?.Transform ?? constellation.Transform;
        var c = constellation.Transform;
        var home = constellation.InitialPosition;
        RideMeshOn(mesh, anchor);
        Scheduler.Instance.CallMethodWithDelay(this, FinishStep, completed ? record.AnimationDuration : record.OutAnimationDuration, false);

        PlayTween(record.meshPosition, () => c.LocalPosition, p => c.LocalPosition = p, home, c);
        PlayConstellationLook(constellation, record, false);
        PlayLeavingSurroundings(record);
    }

    private void FinishStep() => FinishLeaving();
}
