using Prismfall.UI;

namespace Prismfall.App;

// The interface kit's settings in the registry.

public sealed partial class DataStorage
{
    [AssetReference] public BounceUiSettings? mainButtonsBounceSettings;

    /// <summary>The main buttons' bounce; a gentle default when the registry has none.</summary>
    public BounceUiSettings MainButtonsBounceSettings => mainButtonsBounceSettings ??= new BounceUiSettings
    {
        bounceCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f)),
    };
}
