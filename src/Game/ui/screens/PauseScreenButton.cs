using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Localisation;

namespace Prismfall.UI.Screens;

/// <summary>
/// One toggle of the pause and settings screens: a button whose label and ring take the colours of its state and,
/// when authored so, an on or off word after the label.
/// </summary>
public class PauseScreenButton : Behaviour
{
    /// <summary>The toggles' colours: per level background inside a level, one pair on the galaxy map.</summary>
    [Serializable]
    public sealed class VisualData
    {
        [Serializable]
        public sealed class Data
        {
            public BackgroundType backgroundType;
            public Color enabledTextColor;
            public Color disabledTextColor;
            public Color enabledOutlineCircleColor;
            public Color disabledOutlineCircleColor;
        }

        public Data[] data = [];
        public Color enabledTextColor = Color.White;
        public Color disabledTextColor = Color.White;
        public Color enabledOutlineCircleColor = Color.White;
        public Color disabledOutlineCircleColor = Color.White;

        public Color TextColor(BackgroundType type, bool isEnabled)
        {
            if (LevelsManager.InstanceIfExist?.IsOnGlobalMap ?? true) return isEnabled ? enabledTextColor : disabledTextColor;
            var entry = EntryFor(type);
            return entry is null ? default : isEnabled ? entry.enabledTextColor : entry.disabledTextColor;
        }

        public Color OutlineCircleColor(BackgroundType type, bool isEnabled)
        {
            if (LevelsManager.InstanceIfExist?.IsOnGlobalMap ?? true) return isEnabled ? enabledOutlineCircleColor : disabledOutlineCircleColor;
            var entry = EntryFor(type);
            return entry is null ? default : isEnabled ? entry.enabledOutlineCircleColor : entry.disabledOutlineCircleColor;
        }

        private Data? EntryFor(BackgroundType type)
        {
            foreach (var entry in data)
                if (entry is not null && entry.backgroundType == type) return entry;
            return null;
        }
    }

    public const string EnabledPostfixKey = "ui.settings.button.postfix.enabled";
    public const string DisabledPostfixKey = "ui.settings.button.postfix.disabled";

    /// <summary>The look every toggle takes when it has none of its own (the game's one palette).</summary>
    public static VisualData DefaultVisualData { get; set; } = new();

    public SettingsScreen.ButtonType buttonType;
    public Button? button;
    public Text? buttonLabel;
    public bool shouldAddStateText;
    public LocalizationTextComponent? textLocalization;
    public Image? outlineCircleImage;
    public UiBoxCollider? buttonCollider;
    public VisualData? visualData;
    /// <summary>Shown while the option is off (a slash over the icon); may be empty.</summary>
    public GameObject? crossObject;
    public bool isCrossed;

    public event Action<PauseScreenButton>? OnPressed;

    public SettingsScreen.ButtonType ButtonType
    {
        get => buttonType;
        set => buttonType = value;
    }

    public bool IsCrossed
    {
        get => isCrossed;
        set
        {
            isCrossed = value;
            ChangeGraphic(!value);
        }
    }

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (button is not null) subscriptions.Add(button, b => b.OnPressed += Button_OnPressed,
            b => b.OnPressed -= Button_OnPressed);
    }

    protected override void OnDisable() => subscriptions.Clear();

    private void Button_OnPressed(object? sender, EventArgs args) => OnPressed?.Invoke(this);

    public void ChangeGraphic(bool isEnabled)
    {
        visualData ??= DefaultVisualData;
        var background = LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.None;
        if (buttonLabel.IsAlive()) buttonLabel!.Color = visualData.TextColor(background, isEnabled);
        if (outlineCircleImage.IsAlive()) outlineCircleImage!.Color = visualData.OutlineCircleColor(background, isEnabled);
        CommonUtility.SetObjectActive(crossObject, !isEnabled);
        if (shouldAddStateText && textLocalization.IsAlive())
        {
            string key = isEnabled ? EnabledPostfixKey : DisabledPostfixKey;
            // Looked up at every showing: a language chosen later changes "On" too, not only the words before it.
            textLocalization!.SetParams(new LocalizedParam(key));
        }
    }

    public void DisableButton()
    {
        if (buttonCollider.IsAlive()) buttonCollider!.Enabled = false;
    }
}
