using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Map;

/// <summary>In from the whole map to the current object when the map closes back to the result screen.</summary>
public class FromMapResultTransition : FromMapTransition
{
    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        mapAnimation = DataStorage.Instance.MapResultTransitionSettings.HideMapTransition;
    }

    public override void Play()
    {
        base.Play();
        var m = LiveMap;
        if (m is null || mapAnimation is null) return;
        if (globalBackgroundAnimation is { } global && !global.IsNull())
        {
            var t = global.Transform;
            PlayTween(mapAnimation.backgroundOffset, () => t.LocalPosition, p => t.LocalPosition = p, global.InitialLocalPosition, t);
        }
        PlayWarpVfx(TransitionType.InMap, mapAnimation.warpVfxDelay, WarpVfxPosition(TransitionType.InMap), null, 1f);
        ReturnVfxStars();
    }

    /// <summary>The star fields go back to the middle of the screen.</summary>
    public void ReturnVfxStars()
    {
        var m = LiveMap;
        if (m is null || mapAnimation is null) return;
        foreach (var effect in new[] { m.FrontEffectHandler, m.MiddleEffectHandler, m.FrontSmallEffectHandler })
        {
            if (effect is null) continue;
            var t = effect.Transform;
            PlayTween(mapAnimation.vfxStarsPosition, () => t.Position, p => t.Position = p, m.CenterPoint, t);
        }
    }
}
