using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Localisation;

namespace Prismfall.UI.Popups;

/// <summary>
/// The one way to open a popup. Popups are made by kind from the content registry's templates; one ordinary popup
/// is open at a time and the others wait in a queue ordered by weight (highest first, equal weights in order of
/// arrival), overlays open on top at once, and a kind already open or waiting is dropped unless duplicates are
/// allowed. A popup that has finished hiding is taken off the view stack and destroyed, and the next one opens.
/// A kind that opens in the middle of play can have its copy made ahead (<see cref="MakeAhead"/>): its next opening
/// takes that copy instead of cloning the template then.
/// </summary>
public class GuiPopupManager : SingletonMonoBehaviour<GuiPopupManager>
{
    /// <summary>One request waiting for the open popup to close.</summary>
    public sealed class GuiPopupInfo
    {
        public readonly PopupType popupType;
        public readonly Action<GuiPopup>? onShowCallback;
        public readonly Action<GuiPopup>? onInitializateAction;
        public readonly int weight;

        public GuiPopupInfo(PopupType popupType, Action<GuiPopup>? onShowCallback, Action<GuiPopup>? onInitializateAction, int weight)
        {
            this.popupType = popupType;
            this.onShowCallback = onShowCallback;
            this.onInitializateAction = onInitializateAction;
            this.weight = weight;
        }
    }

    /// <summary>Parent of every popup; made at wake when not authored.</summary>
    public Canvas? popupCanvas;
    /// <summary>A full-screen blocker of touches, on while a popup opens, off when one has finished hiding.</summary>
    public GameObject? touchBlocker;
    /// <summary>The simple dialog's texts by what it says; read from <see cref="DialogSettingsPath"/> when not authored.</summary>
    public DialogPopupSettings? dialogPopupSettings;

    public const string DialogSettingsPath = "Settings/DialogPopupSettings";

    /// <summary>The content-unlock popup's records by kind; read from <see cref="ProgressSettingsPath"/> when not authored.</summary>
    public ProgressPopupSettings? progressPopupSettings;

    public const string ProgressSettingsPath = "Settings/ProgressPopupSettings";

    /// <summary>The header gem icon's bounce as each flying gem arrives.</summary>
    public Prismfall.Economy.BounceGemsComponentSettings bounceHudGemsSettings = new()
    {
        duration = 0.22f,
        curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f)),
        vibration = new Prismfall.Fx.Vibration { vibrationAndroid = new Prismfall.Fx.VibrationInfo(Prismfall.Fx.VibrationType.Peek, 0.05f) },
    };

    public Prismfall.Economy.BounceGemsComponentSettings BounceHudGemsSettings => bounceHudGemsSettings;

    private readonly List<GuiPopupInfo> popupsQueue = new();
    // Room for a popup and an overlay over it from the start: the first is often a level's offer, in the middle of play.
    private readonly List<GuiPopup> activePopups = new(2);
    // Copies made ahead, off under the canvas, each with the template it was cloned from.
    private readonly Dictionary<PopupType, (GameObject Template, GuiPopup Popup)> madeAhead = new();

    public IReadOnlyList<GuiPopup> ActivePopups => activePopups;
    public IReadOnlyList<GuiPopupInfo> PopupsQueue => popupsQueue;
    public bool IsAnyPopupShowing => activePopups.Count > 0;
    public int CountPopupsInQueue => popupsQueue.Count;

    protected override void Awake()
    {
        base.Awake();
        if (popupCanvas.IsNull()) popupCanvas = MakeCanvas();
        if (touchBlocker.IsNull()) touchBlocker = MakeBlocker(popupCanvas!);
        // Its canvas was made before its picture: room for it now, not at the first popup in play.
        GameObject.World.GetSystem<CanvasSystem>().PrepareAhead(touchBlocker!);
        dialogPopupSettings ??= Resources.LoadJson<DialogPopupSettings>(DialogSettingsPath);
        progressPopupSettings ??= Resources.LoadJson<ProgressPopupSettings>(ProgressSettingsPath);
        popupCanvas!.WorldCamera = CameraManager.InstanceIfExist?.WorldCamera;
        popupCanvas.PlaneDistance = 0f;
        CommonUtility.SetObjectActive(touchBlocker, false);
    }

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        subscriptions.Add(() => GuiPopup.OnHide += GUIPopup_OnHide, () => GuiPopup.OnHide -= GUIPopup_OnHide);
        // A copy that is off hears no language change: it would open with the texts it was made with.
        subscriptions.Add(() => LocalisationManager.OnLanguageChanged += DropMadeAhead, () => LocalisationManager.OnLanguageChanged -= DropMadeAhead);
    }

    protected override void OnDisable() => subscriptions.Clear();

    #region Opening

    /// <summary>
    /// Opens a popup of the kind, or queues it behind the open one. <paramref name="onInitializeAction"/> gets the new
    /// popup before it is layered and shown; <paramref name="onFinished"/> once its show has finished (not when it
    /// closes: register a hide callback for that). A dropped duplicate gets no call at all.
    /// </summary>
    public void ShowPopup(PopupType popupType, Action<GuiPopup>? onInitializeAction, Action<GuiPopup>? onFinished,
        bool isOverlayedPopup, bool isDuplicationAllowed, int queueWeight)
    {
        if (!isDuplicationAllowed && (IsPopupActive(popupType) || IsQueued(popupType))) return;
        if (activePopups.Count > 0 && !isOverlayedPopup)
        {
            Enqueue(new GuiPopupInfo(popupType, onFinished, onInitializeAction, queueWeight));
            return;
        }
        CommonUtility.SetObjectActive(touchBlocker, true);
        var template = PopupPrefabByType(popupType);
        if (template is null)
        {
            // Left on, the blocker would hold every touch until some other popup closed.
            CommonUtility.SetObjectActive(touchBlocker, false);
            Log.Error("Popup prefab missing. (" + popupType + ")");
            return;
        }
        var popup = TakeMadeAhead(popupType, template) ?? MakeCopy(popupType, template, false);
        if (popup is null)
        {
            CommonUtility.SetObjectActive(touchBlocker, false);
            return;
        }
        activePopups.Add(popup);
        onInitializeAction?.Invoke(popup);
        ViewManager.Instance.AddViewInfo(popup);
        KeepBlockerUnder(popup);
        popup.Show(onFinished, false, 0f);
    }

    // A copy under the popup canvas, off and stretched over it; none when the template carries no popup. One made
    // ahead is readied for its first show while it is awake, laid out with the canvas.
    private GuiPopup? MakeCopy(PopupType popupType, GameObject template, bool ahead)
    {
        var go = Instantiate(template, popupCanvas!.Transform, false);
        var popup = go.GetComponent<GuiPopup>();
        if (popup is null)
        {
            Log.Error("Popup template " + popupType + " carries no popup");
            Destroy(go);
            return null;
        }
        if (!ahead) go.SetActive(false);
        go.Transform.LocalScale = Vector3.One;
        var rect = popup.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        if (!ahead) return popup;
        popup.PrepareAhead();
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes a copy of the kind's popup now and keeps it, off, for the kind's next <see cref="ShowPopup"/>: a popup
    /// that opens in the middle of play (a level's offer) then costs no clone in that frame. One copy a kind; once it
    /// has been shown (and destroyed on hiding, as every popup is) the next call makes another. False when the kind
    /// has no template.
    /// </summary>
    public bool MakeAhead(PopupType popupType)
    {
        if (IsMadeAhead(popupType)) return true;
        var template = PopupPrefabByType(popupType);
        var popup = template is null ? null : MakeCopy(popupType, template, true);
        if (popup is null) return false;
        madeAhead[popupType] = (template!, popup);
        return true;
    }

    /// <summary>Whether a copy of the kind made ahead is waiting for its opening.</summary>
    public bool IsMadeAhead(PopupType popupType) => madeAhead.TryGetValue(popupType, out var kept) && kept.Popup.IsAlive();

    // The kept copy, last under the canvas as a new clone would be; none when it is gone or of another template.
    private GuiPopup? TakeMadeAhead(PopupType popupType, GameObject template)
    {
        if (!madeAhead.Remove(popupType, out var kept)) return null;
        if (!kept.Popup.IsAlive()) return null;
        if (!ReferenceEquals(kept.Template, template))
        {
            Destroy(kept.Popup.GameObject);
            return null;
        }
        kept.Popup.Transform.SetAsLastSibling();
        return kept.Popup;
    }

    private void DropMadeAhead()
    {
        foreach (var kept in madeAhead.Values)
            if (kept.Popup.IsAlive()) Destroy(kept.Popup.GameObject);
        madeAhead.Clear();
    }

    // Stable: a request goes behind every waiting one of its weight or more.
    private void Enqueue(GuiPopupInfo request)
    {
        int at = popupsQueue.Count;
        while (at > 0 && popupsQueue[at - 1].weight < request.weight) at--;
        popupsQueue.Insert(at, request);
    }

    /// <summary>Opens the simple dialog as an overlay, its texts from the settings by what it says.</summary>
    public void ShowDialogPopup(DialogPopupType dialogPopupType, Action<GuiPopup>? onInitializeAction)
    {
        ShowPopup(PopupType.SimpleDialog, popup =>
        {
            var settings = dialogPopupSettings?.GetSettings(dialogPopupType);
            if (settings is null)
            {
                Log.Error("No settings for dialog popup with type " + dialogPopupType);
                return;
            }
            (popup as GuiDialogPopup)?.Initialize(settings.headerTextKey, settings.contentTextKey);
            onInitializeAction?.Invoke(popup);
        }, null, true, true, 0);
    }

    /// <summary>
    /// Opens the content-unlock popup for what was unlocked, queued like any other; it is filled from its record before
    /// <paramref name="onInitializeAction"/> runs. Without a record it opens as its template stands.
    /// </summary>
    public void ShowProgressPopup(ProgressPopupType popupType, Action<GuiPopup>? onInitializeAction, Action<GuiPopup>? onFinished,
        bool isOverlayedPopup, bool isDuplicationAllowed, int queueWeight)
    {
        ShowPopup(PopupType.ContentUnlock, popup =>
        {
            var settings = progressPopupSettings?.GetSettings(popupType);
            if (settings is null)
            {
                CustomDebug.LogWarning("No settings for unlock content popup with type " + popupType);
                return;
            }
            if (popup is not ProgressPopup progress) return;
            progress.Initialize(settings);
            onInitializeAction?.Invoke(popup);
        }, onFinished, isOverlayedPopup, isDuplicationAllowed, queueWeight);
    }

    #endregion

    #region Lookups

    /// <summary>The first open popup of the kind as a <typeparamref name="T"/>; none when none is open or it is not one.</summary>
    public T? PopupByType<T>(PopupType type) where T : GuiPopup
    {
        foreach (var popup in activePopups)
            if (popup.IsAlive() && popup.PopupType == type) return popup as T;
        return null;
    }

    // Loops, not predicates: a lambda over the kind would be made at every opening.
    public bool IsPopupActive(PopupType popupType)
    {
        foreach (var popup in activePopups)
            if (popup.IsAlive() && popup.PopupType == popupType) return true;
        return false;
    }

    private bool IsQueued(PopupType popupType)
    {
        foreach (var request in popupsQueue)
            if (request.popupType == popupType) return true;
        return false;
    }

    public virtual GameObject? PopupPrefabByType(PopupType popupType) => ContentStorage.Instance?.PrefabByType(popupType);

    #endregion

    #region Closing

    /// <summary>A popup has finished hiding: off the stack, destroyed, and the next waiting one opens.</summary>
    public void GUIPopup_OnHide(GuiPopup popup)
    {
        ViewManager.InstanceIfExist?.RemoveLastViewInfo(ViewType.Popup);
        CommonUtility.SetObjectActive(touchBlocker, false);
        if (activePopups.Count > 0)
        {
            if (!ReferenceEquals(activePopups[^1], popup)) CustomDebug.LogWarning("You hiding not the last popup in popups queue. Is it right?");
            activePopups.Remove(popup);
            Destroy(popup.GameObject);
        }
        if (activePopups.Count == 0 && popupsQueue.Count > 0)
        {
            var next = popupsQueue[0];
            popupsQueue.RemoveAt(0);
            ShowPopup(next.popupType, next.onInitializateAction, next.onShowCallback, false, true, 0);
        }
    }

    #endregion

    #region Made when not authored

    private Canvas MakeCanvas()
    {
        var go = new GameObject("PopupCanvas");
        go.Transform.SetParent(Transform, false);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    private static GameObject MakeBlocker(Canvas parent)
    {
        var go = new GameObject("TouchBlocker");
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<Canvas>().OverrideSorting = true;
        var image = go.AddComponent<Image>();
        image.Color = Color.Clear;
        var rect = image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }

    // The blocker sits just under the popup that is opening: above the screens, never above the popup's buttons.
    private void KeepBlockerUnder(GuiPopup popup)
    {
        var canvas = touchBlocker.IsAlive() ? touchBlocker!.GetComponent<Canvas>() : null;
        if (canvas is not null) canvas.SortingOrder = popup.SortingOrder - 1;
    }

    #endregion
}
