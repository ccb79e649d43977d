using System.Text.Json.Serialization;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// How constellations look (Resources/Settings/ConstellationVisualSettings.json): the star and chain looks, the star
/// effects by look, the completion look and the whole-map fades. The materials and the star mesh are the made looks
/// of <see cref="MapLooks"/> unless set.
/// </summary>
public class ConstellationVisualSettings
{
    [JsonIgnore] public Material? starMaterial;
    [JsonIgnore] public Material? chainMaterial;
    [JsonIgnore] public Mesh? starMesh;
    [JsonIgnore] public Material? chainBlurMaterial;
    /// <summary>Effect names for unlit stars; each star takes one at random.</summary>
    public string[] incompletedStarEffects = [];
    /// <summary>The mark on the star of the level to play; none: unmarked.</summary>
    public string currentStarEffect = string.Empty;
    /// <summary>Per star look: the lit effect and the effect of the star appearing where the picture broke.</summary>
    public EffectData[] effectsData = [];
    public ConstellationCompleteSettings completeSettings = new();
    /// <summary>The whole map fading out and back (the level fades around the gems and settings screens).</summary>
    public AlphaAnimation fadeAnimation = new();
    public AlphaAnimation fromFadeAnimation = new();
    public ScaleAnimation scaleOutStarsAnimation = new();
    public ScaleAnimation scaleInStarsAnimation = new();
    public AlphaAnimation fadeBlackHoleAnimation = new();
    public AlphaAnimation fromFadeBlackHoleAnimation = new();
    public ScaleAnimation scaleOutBlackHoleAnimation = new();
    public ScaleAnimation scaleInBlackHoleAnimation = new();

    [JsonIgnore] public Material StarMaterial => starMaterial ??= MapLooks.StarMaterial();
    [JsonIgnore] public Material ChainMaterial => chainMaterial ??= MapLooks.ChainMaterial();
    [JsonIgnore] public Mesh StarMesh => starMesh ??= MapLooks.StarMesh();
    [JsonIgnore] public Material ChainBlurMaterial => chainBlurMaterial ??= MapLooks.ChainBlurMaterial();
    [JsonIgnore] public EffectData[] EffectsData => effectsData;
    [JsonIgnore] public ConstellationCompleteSettings CompleteSettings => completeSettings ??= new ConstellationCompleteSettings();
    [JsonIgnore] public AlphaAnimation FadeAnimation => fadeAnimation;
    [JsonIgnore] public AlphaAnimation FromFadeAnimation => fromFadeAnimation;
    [JsonIgnore] public ScaleAnimation ScaleOutStarsAnimation => scaleOutStarsAnimation;
    [JsonIgnore] public ScaleAnimation ScaleInStarsAnimation => scaleInStarsAnimation;

    /// <summary>One of the unlit looks, drawn anew at every ask; none without any.</summary>
    [JsonIgnore] public string? RandomIncompletedStarEffect => incompletedStarEffects.RandomObject();

    /// <summary>
    /// The effect of the star appearing where the won picture broke: the look of the active constellation's current
    /// star, else the small yellow look's; none without either.
    /// </summary>
    [JsonIgnore] public string? CurrentStarAppearAfterMeshBrokeEffect
    {
        get
        {
            EffectData? found = null;
            if (DataStorage.Instance.ConstellationLibrary.ActiveData?.GalaxyObject is Constellation { CurrentStar: { } star })
                found = Find(star.CurrentEffectType);
            found ??= Find(EffectType.SmallYellow);
            return found?.starAppearAfterMeshBrokeEffect;
        }
    }

    /// <summary>The lit look of the active constellation's current star: the map lights it as that star's level is won.</summary>
    [JsonIgnore] public string? CurrentStarCompletedEffect
        => DataStorage.Instance.ConstellationLibrary.ActiveData?.GalaxyObject is Constellation { CurrentStar: { } star }
            ? Find(star.CurrentEffectType)?.completedStarEffect
            : null;

    private EffectData? Find(EffectType type)
    {
        foreach (var data in effectsData)
            if (data is not null && data.type == type) return data;
        return null;
    }
}
