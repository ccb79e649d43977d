using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// A playable constellation: its stars stand for levels and light up one per won level, from its stored progress.
/// It keeps its own copies of the star, chain and glow materials, so its fades and its completion look touch no
/// other constellation. A completed one plays its completion effect once and keeps the look from then on.
/// </summary>
public partial class Constellation : FakeConstellation, IAnimatable
{
    public const string WrongDataMessage = "Constellation have wrong object data.";
    public const string CreatedBlurMaterialName = "CreatedBlurMaterial";

    public IngameTapZone? constellationTapZone;
    /// <summary>The caption a tap reveals; transparent otherwise.</summary>
    public WorldText? constellationInfoText;
    /// <summary>When set, a tap also plays the splash effect.</summary>
    public Transform? splashEffectRoot;

    [NonSerialized] private Material? createdChainMaterial;
    [NonSerialized] private Material? customBlurMaterial;
    [NonSerialized] private Material? createdStarsMaterial;
    [NonSerialized] private float initialStarsAlpha = 1f;
    [NonSerialized] private Color defaultGlowStarColor = Color.White;
    [NonSerialized] private float defaultBeginGlowAlpha = 1f;
    [NonSerialized] private float defaultEndGlowAlpha = 1f;
    [NonSerialized] private ConstellationOnGlobalMapSettings? globalMapSettings;
    [NonSerialized] private SchedulerTask? tapAnimationTask;
    [NonSerialized] private List<Star>? otherStars;
    [NonSerialized] private bool wrongDataTold;
    [NonSerialized] private Action? tapped;
    [NonSerialized] private readonly Subscriptions tapSubscription = new();

    public IngameTapZone? ConstellationTapZone => constellationTapZone;
    public float InitialStarsAlpha => initialStarsAlpha;
    public Material? CreatedChainMaterial => createdChainMaterial;
    public Material? CustomBlurMaterial => customBlurMaterial;

    /// <summary>Every star but the current one.</summary>
    public List<Star> OtherStars => otherStars ??= new List<Star>();

    /// <summary>The chains' colour fade (begin and end colours of the chain material copy).</summary>
    public ColorAnimateHandler? ChainsColor { get; private set; }

    /// <summary>The glow's colour fade (begin and end glow colours of the glow material copy).</summary>
    public ColorAnimateHandler? BlurChainsColor { get; private set; }

    public float AnimateFactor { get; private set; }

    public bool IsTapAnimating => tapAnimationTask is not null;

    public override GalaxyObjectType ObjectType => GalaxyObjectType.Constellation;

    /// <summary>The data as a constellation's; data of another kind is refused (told once) and gives none.</summary>
    public ConstellationData? Data
    {
        get
        {
            if (ObjectData is ConstellationData data) return data;
            if (!wrongDataTold)
            {
                wrongDataTold = true;
                CustomDebug.LogWarning($"{WrongDataMessage} ('{GameObject.Name}')");
            }
            return null;
        }
    }

    public int StarsCount => stars.Count;

    /// <summary>The star of the level being played.</summary>
    public Star? CurrentStar => GetStar(Data?.CurrentStarIndex ?? 0);

    /// <summary>The star one below the current one (the first star when the current one is the first).</summary>
    public Star? PreviousStar => GetStar(Math.Max(0, (Data?.CurrentStarIndex ?? 0) - 1));

    public Star? GetStar(int index) => index >= 0 && index < stars.Count && !stars[index].IsNull() ? stars[index] : null;

    public override Vector3 FocusPoint => CurrentStar?.Transform.Position ?? Transform.Position;

    public override Transform ScaledTransform => CurrentStar?.Transform ?? Transform;

    /// <summary>The colour of this constellation's star material; clear when it has none yet.</summary>
    public Color StarsColor
    {
        get => createdStarsMaterial?.Color ?? Color.Clear;
        set
        {
            if (createdStarsMaterial is not null) createdStarsMaterial.Color = value;
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        var visual = DataStorage.Instance.ConstellationVisualSettings;
        globalMapSettings = DataStorage.Instance.ConstellationOnGlobalMapSettings;

        createdChainMaterial = new Material(visual.ChainMaterial);
        foreach (var chain in chains)
            if (chain?.meshRenderer is { } band && !band.IsNull()) band.SharedMaterial = createdChainMaterial;
        ChainsColor = new ColorAnimateHandler(createdChainMaterial, MapLooks.BeginColor, MapLooks.EndColor);

        var sharedBlur = visual.ChainBlurMaterial;
        customBlurMaterial = new Material(sharedBlur) { Name = CreatedBlurMaterialName };
        defaultGlowStarColor = sharedBlur.GetColor(MapLooks.GlowBeginColor);
        defaultBeginGlowAlpha = sharedBlur.GetFloat(MapLooks.BeginAlphaFactor);
        defaultEndGlowAlpha = sharedBlur.GetFloat(MapLooks.EndAlphaFactor);
        foreach (var chain in chains)
            if (chain?.BlurRenderer is { } glow && !glow.IsNull()) glow.SharedMaterial = customBlurMaterial;
        BlurChainsColor = new ColorAnimateHandler(customBlurMaterial, MapLooks.GlowBeginColor, MapLooks.GlowEndColor);

        createdStarsMaterial = new Material(visual.StarMaterial);
        initialStarsAlpha = createdStarsMaterial.Color.A;
        foreach (var star in stars)
        {
            if (star is null || star.IsNull()) continue;
            star.Initialize();
            star.Initialize(createdStarsMaterial);
        }

        LoadStarsProgress();
        PlayStarsVfx();
        if (Data is { IsComplete: true }) PlayCompleteEffect(true);
        PrepareInfoText();
    }

    public override void Deinitialize()
    {
        Tweens.KillById(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        tapAnimationTask = null;
        DestroyCaption();
        DisableTapZone();
        base.Deinitialize();
    }

    public override void Show()
    {
        base.Show();
        PlayStarsVfx();
    }

    public override void SetVisibleEnabled(bool isEnabled)
    {
        base.SetVisibleEnabled(isEnabled);
        if (isEnabled) PlayStarsVfx();
    }

    /// <summary>Every star but the current one learns the current star as its centre, from the stored progress.</summary>
    public void LoadStarsProgress()
    {
        var current = CurrentStar;
        OtherStars.Clear();
        foreach (var star in stars)
        {
            if (star is null || star.IsNull() || star == current) continue;
            OtherStars.Add(star);
            star.Initialize(current);
        }
    }

    /// <summary>
    /// A future constellation is all unlit, the active one lit below its current star (which is marked), a complete
    /// one all lit.
    /// </summary>
    public override void PlayStarsVfx()
    {
        var data = Data;
        int k = data?.CurrentStarIndex ?? 0;
        bool complete = data?.IsComplete ?? false;
        bool active = data is not null && string.Equals(DataStorage.Instance.ConstellationLibrary.ActiveDataName, data.Name, StringComparison.Ordinal);
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            if (star is null || star.IsNull()) continue;
            if (complete || (active && i < k)) star.PlayCompletedEffect();
            else star.PlayIncompletedEffect();
            star.SetCurrentMark(active && !complete && i == k);
        }
    }

    /// <summary>The stars follow the current one (0 at rest, 1 pushed out), and the chains follow the stars.</summary>
    public void Animate(float factor)
    {
        AnimateFactor = factor;
        foreach (var star in OtherStars)
            if (!star.IsNull()) star.Animate(factor);
        foreach (var chain in chains)
            if (chain is not null && !chain.IsNull()) chain.Reposition();
    }

    public void SetStarsFXScale(Vector3 scale) => SetStarsScale(scale);

    public void EnableTapZone()
    {
        if (constellationTapZone is null || constellationTapZone.IsNull()) return;
        tapSubscription.Clear();
        tapSubscription.Listen(constellationTapZone, tapped ??= ConstellationTapZone_OnPressed,
            static (z, h) => z.OnPressed += h, static (z, h) => z.OnPressed -= h);
    }

    public void DisableTapZone()
    {
        tapSubscription.Clear();
    }

    // The caption a tap reveals: the constellation's name and its lit stars.
    private void PrepareInfoText()
    {
        var text = constellationInfoText;
        if (text is null || text.IsNull()) return;
        var data = Data;
        if (data is not null)
        {
            var name = Prismfall.UI.Localisation.LocalisationManager.Instance is { } texts ? texts.LocalizedStringOrSource(data.NumberName) : data.NumberName;
            text.Text = name.ToUpperInvariant() + "\n" + data.StarsCount + " / " + data.StarsCount;
        }
        text.Color = text.Color.WithAlpha(0f);
    }
}
