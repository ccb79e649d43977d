using System.Collections;
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// Vibration by type: one pulse with a cooldown, or a loop of pulses for a while, gated by the player's switch.
/// Cooldowns and loops run in game time, so they stand still while the game is paused.
/// </summary>
public class VibrationManager : SingletonMonoBehaviour<VibrationManager>
{
    public const string IsTapticEnabledKey = "is_taptic_enabled";

    public UITapticSettings? uITapticSettings;
    public BombsTapticSettings? bombTapticSettings;

    [NonSerialized] private VibrationType currentVibrationType;
    [NonSerialized] private float currentVibrationDelay;
    [NonSerialized] private float vibrationDelay;
    [NonSerialized] private bool isLoopedVibrationActive;
    [NonSerialized] private float currentCooldown;
    // Each loop request and each loop end moves it on, so a loop routine that outlived its loop changes nothing.
    [NonSerialized] private int loopGeneration;

    /// <summary>The player's switch; the settings and pause screens toggle it.</summary>
    public static bool IsTapticEnabled
    {
        get => CustomPlayerPrefs.GetBool(IsTapticEnabledKey, true);
        set => CustomPlayerPrefs.SetBool(IsTapticEnabledKey, value, false);
    }

    public BombsTapticSettings BombTapticSettings => bombTapticSettings ??= LoadSettings<BombsTapticSettings>(BombsTapticSettings.AssetPath);

    public UITapticSettings UITapticSettings => uITapticSettings ??= LoadSettings<UITapticSettings>(UITapticSettings.AssetPath);

    public bool IsLoopedVibrationActive => isLoopedVibrationActive;

    /// <summary>Seconds of game time before a new pulse is accepted.</summary>
    public float CurrentCooldown => currentCooldown;

    private static T LoadSettings<T>(string path) where T : class, new()
    {
        var asset = Resources.LoadJson<T>(path);
        if (asset is not null) return asset;
        CustomDebug.LogWarning("No " + typeof(T).Name + " at " + path + ", vibrating with none of its entries");
        return new T();
    }

    /// <summary>One pulse of the info's type with its cooldown.</summary>
    public void PlayVibration(VibrationInfo vibrationInfo) => PlayVibration(vibrationInfo.vibrationType, 0f, 0f, vibrationInfo.cooldown);

    /// <summary>One pulse (<paramref name="time"/> 0), or pulses every <paramref name="delay"/> seconds for <paramref name="time"/> seconds.</summary>
    public void PlayVibration(VibrationType vibrationtype, float time, float delay, float cooldown)
    {
        if (!MathUtil.Approximately(time, 0f) && !isLoopedVibrationActive)
        {
            if (IsActiveAndEnabled) StartCoroutine(Loop(vibrationtype, time, delay, ++loopGeneration));
            return;
        }
        EndLoop();
        TryPlayVibration(vibrationtype, cooldown);
    }

    /// <summary>A button of that kind was pressed.</summary>
    public void OnButtonPressed(ButtonPushVibrationType pushType) => PlayVibration(UITapticSettings.VibrationTypeByPushType(pushType), 0f, 0f, 0f);

    // Every button of the interface asks for its kind of vibration when pressed.
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
        => subscriptions.Add(() => Prismfall.UI.Button.OnAnyPressed += OnButtonPressed,
            () => Prismfall.UI.Button.OnAnyPressed -= OnButtonPressed);

    protected override void OnDisable() => subscriptions.Clear();

    private IEnumerator Loop(VibrationType type, float time, float delay, int generation)
    {
        yield return new WaitForEndOfFrame();
        if (generation != loopGeneration) yield break;
        isLoopedVibrationActive = true;
        currentVibrationType = type;
        vibrationDelay = delay;
        yield return new WaitForSeconds(time);
        if (generation == loopGeneration) EndLoop();
    }

    private void EndLoop()
    {
        loopGeneration++;
        isLoopedVibrationActive = false;
        vibrationDelay = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isLoopedVibrationActive && currentVibrationType != VibrationType.None)
        {
            currentVibrationDelay -= dt;
            if (currentVibrationDelay <= 0f)
            {
                TryPlayVibration(currentVibrationType, 0f);
                currentVibrationDelay = vibrationDelay;
            }
        }
        if (currentCooldown > 0f) currentCooldown -= dt;
    }

    private void TryPlayVibration(VibrationType type, float cooldown)
    {
        if (!IsTapticEnabled || type == VibrationType.None || currentCooldown > 0f) return;
        currentCooldown = cooldown;
        ZNVibrationManager.PlayVibration(type);
    }
}
