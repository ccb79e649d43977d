using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The zoom that opens a level of a constellation: the picture grows out of the current star while the constellation
/// slides so that star reaches the picture's place, the map's background gives way to the level's, the other
/// constellations fade and spread, and a warp and a sound play. At the end the picture stands at its place and size,
/// the constellation is hidden and touches are back.
/// </summary>
public class MeshTransition : TransitionBase
{
    /// <summary>Added to the finish wait.</summary>
    public const float MinimalDelay = 0.02f;

    private Vector3 meshWorldPosition;

    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        currentSettings = DataStorage.Instance.ConstellationTransitionSettings.ShowMeshTransition;
    }

    public override void Play() => Play(false);

    public override void Play(bool isImmediately)
    {
        var constellation = currentConstellation;
        var mesh = currentMeshDeformation;
        var record = currentSettings;
        if (constellation is null || constellation.IsNull() || mesh is null || mesh.IsNull() || record is null || map is null || map.IsNull())
        {
            // Nothing to zoom from: the level still comes in, once.
            if (!isImmediately) Finish();
            return;
        }
        var focus = constellation.FocusPoint;
        var end = BeginEntering(constellation, mesh, focus);
        meshWorldPosition = mesh.Transform.Position;
        TakePictureOutOfPlay(mesh);

        if (isImmediately)
        {
            constellation.Transform.LocalPosition = end;
            mesh.Transform.LocalScale = Vector3.One;
            constellation.Animate(1f);
            constellation.ChainsColor?.Animate(record.chainsAlpha.endValue);
            constellation.BlurChainsColor?.Animate(record.chainsAlpha.endValue);
            constellation.StarsColor = constellation.StarsColor.WithAlpha(record.starsAlpha.endValue);
            constellation.SetStarsFXScale(record.starsScale.endValue);
            globalBackgroundAnimation?.Animate(1f);
            ingameBackgroundAnimation?.Animate(1f);
            mesh.AffectMeshColliders(true);
            TouchesOn();
            constellation.Hide();
            globalBackgroundAnimation?.Hide();
            return;
        }

        CreateSingleStarVfxInMesh();
        PlayWarpVfx(TransitionType.In, record.vfxWarpDelay, WarpVfxPosition(TransitionType.In), map.CurrentObject?.Transform, 1f);
        Scheduler.Instance.CallMethodWithDelay(this, FinishStep, record.AnimationDuration + MinimalDelay, false);
        SetFollowers();
        ChangeStarsVfxAnchors(focus);
        mesh.Transform.Position = constellation.ScaledTransform.Position;

        var c = constellation.Transform;
        var meshT = mesh.Transform;
        PlayTween(record.meshPosition, () => c.LocalPosition, p => c.LocalPosition = p, end, c);
        var meshEnd = meshT.LocalPosition + (end - c.LocalPosition);
        PlayTween(record.meshPosition, () => meshT.LocalPosition, p => meshT.LocalPosition = p, meshEnd, meshT);
        meshT.LocalScale = CommonUtility.MINIMAL_SCALE;
        PlayTween(record.meshScale, s => meshT.LocalScale = s, meshT);
        PlayConstellationLook(constellation, record, true);
        PlayEnteringSurroundings(record, constellation);
    }

    private void FinishStep()
    {
        var mesh = currentMeshDeformation;
        if (mesh is not null && !mesh.IsNull())
        {
            mesh.Transform.Position = meshWorldPosition;
            mesh.Transform.LocalScale = Vector3.One;
        }
        if (currentConstellation is { } constellation && !constellation.IsNull()) constellation.Hide();
        FinishEntering();
    }
}
