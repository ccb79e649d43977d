/*
 * Holds the display state of one bomb button and reacts to two events while enabled: a press,
 * passed on with the bomb type, and an applied booster, which plays the feedback. Property setters
 * push values straight to the optional labels, layout elements and mark, and skip those that are
 * absent. The size setters scale from first sizes captured on demand, which InitButtonSize shares.
 * OnDisable drops the subscriptions and hands the collected effects back to the pool.
 */
using System.Globalization;
using System.Numerics;
using Button = Prismfall.UI.Button;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI;

namespace Prismfall.Controls;

/// <summary>
/// A bomb button of one type: its counts, a selection mark, a size a row animates, and the effect, sound and bounce
/// when bombs of its type land in the queue. The in-level screen shows the next bomb with its own icons, so no flow
/// places these; a template that does gets a button that acts by itself while enabled.
/// </summary>
public class ChangeBombButton : Behaviour
{
    public BombType bombType;
    public Button? button;
    public Text? countBombsLabel;
    public Color additionalBombsTextColor = Color.White;
    public Text? additionalCountBombsLabel;
    public Image? selectedButtonBackground;
    public IdleEffectInfo? idleEffectInfo;
    public BounceUiComponent? bounceBombComponent;
    public LayoutElement? heightLayoutElement;
    public LayoutElement? widthLayoutElement;
    public RectTransform? horizontalAffectTransform;
    public Transform? getBoosterEffectTransform;

    /// <summary>
    /// Null means not captured yet; the first read fixes each size for good, so repeated scaling
    /// does not compound.
    /// </summary>
    [NonSerialized] private float? initButtonHeight;
    [NonSerialized] private float? initButtonWidth;
    [NonSerialized] private Vector2? initButtonSize;
    /// <summary>
    /// Null means never read or set, which differs from 0: a first assignment of 0 still reaches
    /// the label and hides it.
    /// </summary>
    [NonSerialized] private int? bombsCount;
    [NonSerialized] private int additionalBombsCount;
    [NonSerialized] private bool isChoosed;
    [NonSerialized] private float occupiedWidht = 1f;
    [NonSerialized] private float occupiedHeight = 1f;
    [NonSerialized] private readonly List<ParticleSystemHandler> effectHandlers = new();

    public event Action<BombType>? OnChangeBombButtonClicked;

    public BombType BombType => bombType;

    public bool IsButtonEnabled
    {
        get => button.IsAlive() && button!.Enabled;
        set { if (button.IsAlive()) button!.Enabled = value; }
    }

    /// <summary>
    /// Reading asks for an active and enabled button, while writing only switches the object, so
    /// true set on a disabled button still reads back false.
    /// </summary>
    public bool IsVisible
    {
        get => button.IsAlive() && button!.GameObject.ActiveInHierarchy && button.Enabled;
        set { if (button.IsAlive()) CommonUtility.SetObjectActive(button!.GameObject, value); }
    }

    public bool IsChoosed
    {
        get => isChoosed;
        set
        {
            // The mark is touched only on a change, so it has to start switched off to match the
            // initial false.
            if (isChoosed == value) return;
            isChoosed = value;
            if (selectedButtonBackground.IsAlive()) CommonUtility.SetObjectActive(selectedButtonBackground!.GameObject, value);
        }
    }

    /// <summary>
    /// A missing layout element gives 0, and that 0 is kept too, so the elements must be in place
    /// before the first read.
    /// </summary>
    private float InitHeight => initButtonHeight ??= heightLayoutElement.IsAlive() ? heightLayoutElement!.PreferredHeight : 0f;
    private float InitWidth => initButtonWidth ??= widthLayoutElement.IsAlive() ? widthLayoutElement!.PreferredWidth : 0f;

    public float OccupiedHeight
    {
        get => occupiedHeight;
        set
        {
            // Read before the write below, or the first call would capture a height already
            // scaled. From 80, a value of 0.5 gives 40, and a later 1 gives 80 again.
            float height = InitHeight;
            occupiedHeight = value;
            if (heightLayoutElement.IsAlive()) heightLayoutElement!.PreferredHeight = height * value;
        }
    }

    /// <summary>1 leaves the rectangle in place; 0 moves it right by one full first width.</summary>
    public float OccupiedWidht
    {
        get => occupiedWidht;
        set
        {
            float width = InitWidth;
            occupiedWidht = value;
            if (horizontalAffectTransform.IsNull()) return;
            var rect = horizontalAffectTransform!;
            // With a first width of 120, a value of 0.25 gives x = 90. Both offsets get it, so the
            // left and right edges move together.
            float x = (1f - value) * width;
            rect.OffsetMin = rect.OffsetMin with { X = x };
            rect.OffsetMax = rect.OffsetMax with { X = x };
        }
    }

    /// <summary>The first (width, height), taken before any row changed them.</summary>
    public Vector2 InitButtonSize => initButtonSize ??= new Vector2(InitWidth, InitHeight);

    public int BombsCount
    {
        get
        {
            // A first read settles the count at 0 and writes the text, but leaves the label's
            // visibility alone.
            if (bombsCount is { } count) return count;
            bombsCount = 0;
            if (countBombsLabel.IsAlive()) countBombsLabel!.Value = "0";
            return 0;
        }
        set
        {
            if (bombsCount == value) return;
            bombsCount = value;
            if (countBombsLabel.IsNull()) return;
            countBombsLabel!.Value = value.ToString(CultureInfo.InvariantCulture);
            CommonUtility.SetObjectActive(countBombsLabel.GameObject, value > 0);
        }
    }

    /// <summary>Bombs on top of the count: "+3" beside a count, "3" alone; 0 hides the label and keeps its text.</summary>
    public int AdditionalBombsCount
    {
        get => additionalBombsCount;
        set
        {
            // The plus sign depends on BombsCount at this moment and is not refreshed when that
            // changes later, so set BombsCount first.
            additionalBombsCount = value;
            if (additionalCountBombsLabel.IsNull()) return;
            if (value > 0)
                additionalCountBombsLabel!.Value = string.Format(CultureInfo.InvariantCulture, BombsCount > 0 ? "+{0}" : "{0}", value);
            CommonUtility.SetObjectActive(additionalCountBombsLabel!.GameObject, value > 0);
        }
    }

    public IReadOnlyList<ParticleSystemHandler> EffectHandlers => effectHandlers;

    public void TryPlayIdleEffect() => idleEffectInfo?.CreateAndPlayEffect(0);

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (button.IsAlive())
            subscriptions.Add(button!, s => s.OnPressed += Button_OnPressed, s => s.OnPressed -= Button_OnPressed);
        // This event is static, so a handler left on it would keep a disabled button reacting; the
        // add and the remove are therefore registered as a pair.
        subscriptions.Add(() => Level.OnBoosterApplyed += Level_OnBoosterApplyed,
            () => Level.OnBoosterApplyed -= Level_OnBoosterApplyed);
        if (additionalCountBombsLabel.IsAlive()) additionalCountBombsLabel!.Color = additionalBombsTextColor;
    }

    protected override void OnDisable()
    {
        subscriptions.Clear();
        idleEffectInfo?.StopEffect();
        // Effects are held until the disable, not handed back when they finish playing. Each is
        // stopped and cleared first, so that it enters the pool without live particles.
        foreach (var effect in effectHandlers)
        {
            if (effect.IsNull()) continue;
            effect.Stop();
            effect.Clear();
            ParticleSystemPoolHelper.ReturnToPool(effect);
        }
        effectHandlers.Clear();
    }

    private void Button_OnPressed(object? sender, EventArgs e) => OnChangeBombButtonClicked?.Invoke(bombType);

    private void Level_OnBoosterApplyed(BombInfo bombInfo)
    {
        // An enabled button hears boosters of other types too, and must ignore them.
        if (bombInfo.bombType != bombType) return;
        var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_BOOSTER_RECIVE_UI, false, Vector3.Zero,
            Quaternion.Identity, getBoosterEffectTransform, TransformMode.Local, true);
        // Without a manager there is no effect to keep, yet the sound and the bounce still follow.
        if (effect is not null)
        {
            effect.Play(true, true);
            effect.Transform.LocalScale = Vector3.One;
            effectHandlers.Add(effect);
        }
        var sound = SoundsSettingsContainer.Instance?.ApplyBoosterSoundName;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
        if (bounceBombComponent.IsAlive() && !bounceBombComponent!.IsPlayed) bounceBombComponent.PlayBounce();
    }
}
