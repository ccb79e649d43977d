using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Map;

/// <summary>Out from the current object to the whole map after a completed constellation, showing it and the next one.</summary>
public class ToMapTransition : MapTransition
{
    protected override bool IsToMap => true;

    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        mapAnimation = DataStorage.Instance.MapTransitionSettings.ShowMapTransition;
    }

    public override void Play()
    {
        base.Play();
        var m = LiveMap;
        if (m is null) return;
        m.ShowAllConstellations();
        var current = Current;
        if (current is null) return;
        if (GetType() == typeof(ToMapTransition)) ChangeStarsVfxAnchors(current.Transform.Position);
        var next = m.NextObject;
        var root = m.GlobalMapRoot;
        if (next is null || next.IsNull() || root is null || mapAnimation is null) return;
        // The middle between the current object and the next one's map place comes to where the current object stands.
        var nextEnd = next.BasePositionScaler is { } scaler
            ? scaler.EndLocalPosition + (next.Transform.Parent?.Position ?? Vector3.Zero)
            : next.Transform.Position;
        var here = current.Transform.Position;
        var begin = root.Position;
        var end = begin + new Vector3(here.X - (nextEnd.X + here.X) * 0.5f, here.Y - (nextEnd.Y + here.Y) * 0.5f, 0f);
        PlayTween(mapAnimation.mapPosition, () => root.Position, p => root.Position = p, end, root);
    }

    public override void ChangeGlobalBackAnchor()
    {
        if (Current is { } current && globalBackgroundAnimation is { } global && !global.IsNull())
            AnchorChanger.ChangeAnchor(global.GameObject, current.Transform.Position);
    }

    public override void OnTransitionEnd()
    {
        base.OnTransitionEnd();
        if (globalBackgroundAnimation is { } global && !global.IsNull()) global.SetupInitialPosition();
    }
}
