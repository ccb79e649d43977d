/*
 * Moves the black hole to its end place while the level's mesh, riding it, grows from the minimal
 * scale to full size. Initialize picks the ShowBlackHole record, which Play needs along with a
 * live hole, mesh and map. Both ways of playing share the setup; the immediate one then writes the
 * end state in the same call, while the animated one starts tweens and leaves the ending to
 * FinishStep.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>The zoom that opens a level of the endless stage: the picture grows out of the black hole, riding it to its place.</summary>
public class BlackHoleInTransition : TransitionBase
{
    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        currentSettings = DataStorage.Instance.BlackHoleTransitionSettings.ShowBlackHole;
    }

    public override void Play() => Play(false);

    public override void Play(bool isImmediately)
    {
        var hole = currentObject;
        var mesh = currentMeshDeformation;
        var record = currentSettings;
        if (hole is null || hole.IsNull() || mesh is null || mesh.IsNull() || record is null || map is null || map.IsNull())
        {
            // Only the animated play reports its end through Finish; an immediate call returns
            // without it, here and on the path below.
            if (!isImmediately) Finish();
            return;
        }
        var focus = hole.FocusPoint;
        var end = BeginEntering(hole, mesh, focus);
        RideMeshOn(mesh, hole.Transform);
        TakePictureOutOfPlay(mesh);

        if (isImmediately)
        {
            // No tween or FinishStep runs on this path, so the end place, full scale, backgrounds,
            // colliders and touches are all set by hand.
            hole.Transform.LocalPosition = end;
            mesh.Transform.LocalScale = Vector3.One;
            globalBackgroundAnimation?.Animate(1f);
            ingameBackgroundAnimation?.Animate(1f);
            EndMeshRide();
            mesh.AffectMeshColliders(true);
            TouchesOn();
            globalBackgroundAnimation?.Hide();
            return;
        }

        PlayBlackHoleLook(currentSettings as BlackHoleTransitionSettings.BlackHoleTransition);
        CreateSingleStarVfxInMesh();
        PlayWarpVfx(TransitionType.In, record.vfxWarpDelay, WarpVfxPosition(TransitionType.In), map.CurrentObject?.Transform, 1f);
        // The end is timed by the record's AnimationDuration, not by a tween completing.
        Scheduler.Instance.CallMethodWithDelay(this, FinishStep, record.AnimationDuration, false);
        SetFollowers();
        ChangeStarsVfxAnchors(focus);
        var h = hole.Transform;
        PlayTween(record.meshPosition, () => h.LocalPosition, p => h.LocalPosition = p, end, h);
        var meshT = mesh.Transform;
        meshT.LocalScale = CommonUtility.MINIMAL_SCALE;
        PlayTween(record.meshScale, s => meshT.LocalScale = s, meshT);
        PlayEnteringSurroundings(record, hole);
    }

    private void FinishStep()
    {
        EndMeshRide();
        FinishEntering();
    }
}
