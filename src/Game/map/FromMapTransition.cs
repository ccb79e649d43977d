using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Map;

/// <summary>
/// In from the whole map to the next object (which becomes current). Played at once when the level makes its map,
/// it only puts the objects into the close view of the current one.
/// </summary>
public class FromMapTransition : MapTransition
{
    protected override bool IsToMap => false;

    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        mapAnimation = DataStorage.Instance.MapTransitionSettings.HideMapTransition;
    }

    public override void Play()
    {
        LiveMap?.SwitchData();
        base.Play();
        var m = LiveMap;
        if (m is null) return;
        if (GetType() == typeof(FromMapTransition)) ChangeStarsVfxAnchors(m.CenterPoint);
        MapPositionAnimation(m.RelativeConstellationPosition);
    }

    /// <summary>At once: every other object at its close-view spread and scale, the current one at its own.</summary>
    public override void Play(bool isImmediately)
    {
        if (!isImmediately)
        {
            Play();
            return;
        }
        ConstellationsParallax(true);
        ConstellationsScaleAnimation(true);
    }

    public override void ChangeGlobalBackAnchor() { }

    public override void OnTransitionEnd()
    {
        base.OnTransitionEnd();
        var m = LiveMap;
        if (m is null) return;
        if (this is not FromMapResultTransition) ChangeStarsVfxAnchors(m.CenterPoint);
        m.ShowCurrentConstellation();
        if (globalBackgroundAnimation is { } global && !global.IsNull())
            AnchorChanger.ChangeAnchor(global.GameObject, global.Transform.Parent?.Position ?? Vector3.Zero);
        if (GetType() == typeof(FromMapTransition)) m.RespawnEffects();
    }
}
