using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.UI;

/// <summary>
/// The game's touch button: a tap on its touch box plays the push sound, tests the press requirement and raises
/// <see cref="OnPressed"/> and the global <see cref="OnAnyPressed"/> with its vibration kind. Touch down and up
/// raise the press and release effects. It may switch its touch box off after one press.
/// </summary>
public class Button : Behaviour
{
    /// <summary>The touch area; found on the object, or made to cover its rectangle, when the button wakes.</summary>
    public UiBoxCollider? Collider;
    /// <summary>After a successful press the touch box is switched off.</summary>
    public bool isNeedDisableAfterPress;
    /// <summary>The vibration the haptics play for a press of this button.</summary>
    public ButtonPushVibrationType pushVibrationType = ButtonPushVibrationType.None;
    /// <summary>The push sound, by kind.</summary>
    public SoundsSettingsContainer.ButtonPushSoundType pushSoundType = SoundsSettingsContainer.ButtonPushSoundType.SimplePush;

    private PressGesture? pressGesture;
    private ReleaseGesture? releaseGesture;
    private TapGesture? tapGesture;
    private readonly EventArgs arguments = EventArgs.Empty;

    /// <summary>A touch went down on the button.</summary>
    public event EventHandler? OnPressEffect;
    /// <summary>That touch went up.</summary>
    public event EventHandler? OnReleaseEffect;
    /// <summary>A press went through.</summary>
    public event EventHandler? OnPressed;
    /// <summary>A tap was refused by <see cref="PressRequirement"/>.</summary>
    public event EventHandler? OnRequirementFail;
    /// <summary>After every press of any button, with its vibration kind.</summary>
    public static event Action<ButtonPushVibrationType>? OnAnyPressed;

    /// <summary>When set, a tap counts only while it answers true.</summary>
    public Func<bool>? PressRequirement { get; set; }

    protected override void Awake()
    {
        pressGesture = GameObject.AddComponent<PressGesture>();
        releaseGesture = GameObject.AddComponent<ReleaseGesture>();
        tapGesture = GameObject.AddComponent<TapGesture>();
        pressGesture.Pressed += _ =>
        {
            PressEffect();
            OnPressEffect?.Invoke(this, arguments);
        };
        releaseGesture.Released += _ =>
        {
            ReleaseEffect();
            OnReleaseEffect?.Invoke(this, arguments);
        };
        tapGesture.Tapped += _ => Press(true);
        if (Collider.IsNull()) Collider = GameObject.GetComponent<UiBoxCollider>() ?? GameObject.AddComponent<UiBoxCollider>();
    }

    /// <summary>The press: a tap calls it with the requirement checked.</summary>
    public void Press(bool checkRequirements)
    {
        if (!Enabled) return;
        // Heard before the requirement is asked, so a refused tap still answers the finger.
        var key = SoundsSettingsContainer.Instance?.ButtonSoundsByType(pushSoundType);
        if (!string.IsNullOrEmpty(key)) SoundManager.Instance.PlaySound(key, false, false);
        if (checkRequirements && PressRequirement is { } requirement && !requirement())
        {
            OnRequirementFail?.Invoke(this, arguments);
            return;
        }
        OnPressed?.Invoke(this, arguments);
        OnAnyPressed?.Invoke(pushVibrationType);
        if (isNeedDisableAfterPress && Collider.IsAlive()) Collider!.Enabled = false;
    }

    /// <summary>What the button shows while a touch is down on it; nothing in the base.</summary>
    protected virtual void PressEffect() { }

    /// <summary>What the button shows when that touch goes up; nothing in the base.</summary>
    protected virtual void ReleaseEffect() { }
}
