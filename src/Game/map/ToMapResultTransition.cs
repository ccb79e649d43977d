using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Map;

/// <summary>Out to the whole map when the player opens it from the result screen: the map's extent comes to the screen's middle.</summary>
public class ToMapResultTransition : ToMapTransition
{
    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        mapAnimation = DataStorage.Instance.MapResultTransitionSettings.ShowMapTransition;
    }

    public override void Play()
    {
        base.Play();
        var m = LiveMap;
        var root = m?.GlobalMapRoot;
        if (m is null || root is null || mapAnimation is null) return;
        // An anchor this play gave no scaler to (it is the current object, or not on the map) counts where it stands.
        float upper = EndHeight(m.UpperAnchor);
        float lower = EndHeight(m.LowerAnchor);
        float lift = m.CenterPoint.Y - (upper + lower) * 0.5f;
        var end = root.Position + new Vector3(0f, lift, 0f);
        PlayTween(mapAnimation.mapPosition, () => root.Position, p => root.Position = p, end, root);
        PlayWarpVfx(TransitionType.OutMap, mapAnimation.warpVfxDelay, WarpVfxPosition(TransitionType.OutMap), null, 1f);
    }

    private static float EndHeight(GalaxyObject? anchor)
    {
        if (anchor is null || anchor.IsNull()) return 0f;
        return anchor.BasePositionScaler is { } scaler ? scaler.EndWorldPosition.Y : anchor.Transform.Position.Y;
    }
}
