namespace Prismfall.Controls;

/// <summary>The show and hide timing of the catapult (reached through the settings registry).</summary>
[Serializable]
public sealed class CatapultShowHideSettings
{
    public float enableCatapulteDelay;
    public float hideDuration = 0.25f;
    public AnimationCurve? hideCurve;
    public float hideDelay = 0.05f;
    public float showDuration = 0.4f;
    public AnimationCurve? showCurve;
    public float showDelay = 0.1f;
    public float catapultHideAnimationDuration = 0.2f;
}
