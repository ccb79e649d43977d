using System.Numerics;
using System.Reflection;
using Prismfall.Framework;
using Prismfall.Platform;

namespace Prismfall.App;

/// <summary>
/// Entry point and main loop owner. Sits in the first scene; creates the managers in two waves (the second only once
/// the consent flow allows the start), ticks them every frame and turns the platform's lifecycle into static events.
/// </summary>
public sealed class ApplicationManager : SingletonMonoBehaviour<ApplicationManager>
{
    public const string ApplicationVersionKey = "application_version";
    public const string LastBackgroundStateChangeTimeKey = "last_background_state_change_time";

    public List<GameObject?> preLoadedManagersPrefabs = new();
    public List<GameObject?> postLoadedManagersPrefabs = new();

    private readonly List<IFixedUpdatable> fixedUpdatableManagers = new();
    private readonly List<IUpdatable> updatableManagers = new();
    private readonly List<ILateUpdatable> lateUpdatableManagers = new();
    private bool isStarted;

    public static event Action? OnApplicationMemoryWarning;
    public static event Action<bool, TimeSpan>? OnApplicationSuspend;
    public static event Action? OnApplicationStarted;
    public static event Action<bool>? OnApplicationPaused;
    // The streak joins and leaves it at every last-chance offer: a multicast event copied its list each time.
    private static readonly EventList<Action> applicationUnloadHandlers = new();

    public static event Action? OnApplicationUnload { add => applicationUnloadHandlers.Add(value); remove => applicationUnloadHandlers.Remove(value); }
    public static event Action? OnApplicationVersionChanged;
    public static event Action? OnCustomUpdate;

    /// <summary>The running build's version text, compared with the stored one at start.</summary>
    public static string ApplicationVersion { get; internal set; } = ReadAssemblyVersion();

    /// <summary>Local clock of the suspend check; tests move it.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = () => DeviceClock.LocalNow;

    internal IReadOnlyList<IUpdatable> UpdatableManagers => updatableManagers;
    internal IReadOnlyList<IFixedUpdatable> FixedUpdatableManagers => fixedUpdatableManagers;
    internal IReadOnlyList<ILateUpdatable> LateUpdatableManagers => lateUpdatableManagers;
    public bool IsStarted => isStarted;

    public static DateTime LastBackgroundStateChangeTime
    {
        get => CustomPlayerPrefs.GetDateTime(LastBackgroundStateChangeTimeKey, LocalNow());
        set => CustomPlayerPrefs.SetDateTime(LastBackgroundStateChangeTimeKey, value, false);
    }

    protected override void Awake()
    {
        base.Awake();
        if (InstanceIfExist != this) return;
        GameObject.DontDestroyOnLoad(GameObject);
        // The desktop has one pointer, a fixed 60 fps loop, a portrait window and no screen sleep: multi-touch,
        // frame rate, orientation and sleep time-out need nothing here.
        ZNMemoryWarningManager.RegisterMemoryWarning(HandleMemoryWarning);
        ZNActivity.SetDebugEnable(CustomDebug.Enable);
        CreateWave(preLoadedManagersPrefabs);
        ZNPrivacyManager.Instance.Initialize(OnPrivacyResponse);
    }

    private readonly Subscriptions platformEvents = new();

    // A second application manager (a scene loaded twice) does nothing: it must not answer the platform's events too.
    protected override void OnEnable()
    {
        if (InstanceIfExist == this)
            platformEvents.Add(() => ZNApplicationStateRegister.OnApplicationEnteredBackground += HandleEnteredBackground,
                () => ZNApplicationStateRegister.OnApplicationEnteredBackground -= HandleEnteredBackground);
    }

    protected override void OnDisable() => platformEvents.Clear();

    protected override void OnDestroy()
    {
        ZNMemoryWarningManager.UnregisterMemoryWarning(HandleMemoryWarning);
        base.OnDestroy();
    }

    private void CreateWave(List<GameObject?> templates)
    {
        var initializables = new List<IInitializable>();
        for (int i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            if (template.IsNull())
            {
                CustomDebug.LogError("Manager prefab in ApplicationManager by index " + i + " is empty!");
                continue;
            }
            var manager = Instantiate(template!, Vector3.Zero, Quaternion.Identity, Transform);
            manager.Name = template!.Name;
            var first = FirstBehaviour(manager);
            if (first is IInitializable initializable) initializables.Add(initializable);
            if (first is IFixedUpdatable fixedUpdatable) fixedUpdatableManagers.Add(fixedUpdatable);
            if (first is IUpdatable updatable) updatableManagers.Add(updatable);
            if (first is ILateUpdatable lateUpdatable) lateUpdatableManagers.Add(lateUpdatable);
        }
        for (int i = 0; i < initializables.Count; i++) initializables[i].Initialize();
    }

    private static Behaviour? FirstBehaviour(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) return b;
        return null;
    }

    internal void OnPrivacyResponse(PrivacyPluginResponse response)
    {
        if (response != PrivacyPluginResponse.AppInitializationAvailable || isStarted) return;
        isStarted = true;
        CreateWave(postLoadedManagersPrefabs);
        SuspendCheck(false);
        CheckVersion();
        ContentStorage.Instance?.InitializePools();
        OnApplicationStarted?.Invoke();
    }

    private static void CheckVersion()
    {
        var stored = CustomPlayerPrefs.GetString(ApplicationVersionKey, string.Empty);
        var running = ApplicationVersion;
        if (string.IsNullOrEmpty(stored))
        {
            CustomPlayerPrefs.SetString(ApplicationVersionKey, running, false);
            return;
        }
        if (stored == running) return;
        CustomPlayerPrefs.SetString(ApplicationVersionKey, running, false);
        OnApplicationVersionChanged?.Invoke();
    }

    private void SuspendCheck(bool isEnteredBackground)
    {
        var now = LocalNow();
        var currentInterval = now - LastBackgroundStateChangeTime;
        if (currentInterval < TimeSpan.Zero) currentInterval = TimeSpan.Zero;
        if (isEnteredBackground) OnApplicationSuspend?.Invoke(true, currentInterval);
        else StartCoroutine(CommonUtility.CallInEndOfFrame(() => OnApplicationSuspend?.Invoke(false, currentInterval)));
        LastBackgroundStateChangeTime = now;
    }

    // The bridge may report from another thread; the check touches the settings store and starts a routine.
    private void HandleEnteredBackground(bool isEnteredBackground)
    {
        if (GameObject.World.IsMainThread) SuspendCheck(isEnteredBackground);
        else GameObject.World.EnqueueOnMainThread(() => { if (!IsDestroyed) SuspendCheck(isEnteredBackground); });
    }

    private void HandleMemoryWarning()
    {
        if (IsDestroyed) return;
        if (!GameObject.World.IsMainThread)
        {
            GameObject.World.EnqueueOnMainThread(HandleMemoryWarning);
            return;
        }
        OnApplicationMemoryWarning?.Invoke();
        CustomPlayerPrefs.Save();
    }

    /// <summary>The platform paused or resumed the application (the window lost or got its focus).</summary>
    internal void HandlePlatformPause(bool isPaused) => OnApplicationPaused?.Invoke(isPaused);

    /// <summary>The application is quitting.</summary>
    internal void HandlePlatformQuit() => applicationUnloadHandlers.Raise();

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        int count = updatableManagers.Count;
        for (int i = 0; i < count; i++) updatableManagers[i].CustomUpdate(deltaTime);
        OnCustomUpdate?.Invoke();
    }

    protected override void FixedUpdate()
    {
        float deltaTime = Time.DeltaTime;
        int count = fixedUpdatableManagers.Count;
        for (int i = 0; i < count; i++) fixedUpdatableManagers[i].CustomFixedUpdate(deltaTime);
    }

    protected override void LateUpdate()
    {
        float deltaTime = Time.DeltaTime;
        int count = lateUpdatableManagers.Count;
        for (int i = 0; i < count; i++) lateUpdatableManagers[i].CustomLateUpdate(deltaTime);
    }

    /// <summary>Runs the action at the end of the current frame.</summary>
    public Coroutine CallInNextFrame(Action? action) => StartCoroutine(CommonUtility.CallInEndOfFrame(action));

    /// <summary>Deletes every stored setting and saves at once.</summary>
    public static void ResetPreferences() => CustomPlayerPrefs.DeleteAll();

    private static string ReadAssemblyVersion()
    {
        var asm = typeof(ApplicationManager).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString() ?? "1.0";
    }
}
