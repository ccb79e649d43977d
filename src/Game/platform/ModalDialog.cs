using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI;

namespace Prismfall.Platform;

/// <summary>
/// The desktop's native popup: a window over everything with a title, a wrapped message and up to three buttons,
/// stacked with the positive one first. The backdrop takes every touch, so nothing beneath can be pressed; a
/// cancelable dialog closes when the backdrop is tapped. A button closes the dialog, then its answer is delivered
/// with the next frame, as a native answer would be.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    public const string TemplatePath = "Prefabs/Platform/ModalDialog";

    /// <summary>Above the fade overlay and the splash: the consent dialogs show during start-up.</summary>
    public const int SortingOrder = 31000;

    private const float Padding = 64f;
    private const float ButtonHeight = 140f;
    private const float ButtonGap = 28f;
    private const float TitleHeight = 72f;
    private const float TitleGap = 36f;
    private const float MessageGap = 56f;
    private const float MaxWindowHeight = 1760f;

    private static readonly List<ModalDialog> open = new();

    public Canvas? canvas;
    public RectTransform? window;
    public Image? backdrop;
    public Button? backdropButton;
    public RectTransform? titleHolder;
    public Text? title;
    public Text? message;
    /// <summary>The three button places from the top; a dialog uses as many as it has buttons.</summary>
    public Button?[] buttons = new Button?[3];
    public Text?[] buttonLabels = new Text?[3];
    public Image?[] buttonFaces = new Image?[3];
    public ButtonLook?[] buttonLooks = new ButtonLook?[3];
    public Color acceptColor = Color.White;
    public Color otherColor = Color.White;
    public int[] messageSizes = [40, 34, 30];
    public float backdropAlpha = 0.72f;

    private readonly ZNAndroidCallback?[] answers = new ZNAndroidCallback?[3];
    private bool isCancelable;
    private bool isClosing;

    static ModalDialog() => World.Disposed += _ => open.Clear();

    /// <summary>The dialogs on screen, the newest last.</summary>
    public static IReadOnlyList<ModalDialog> Open => open;

    public string Title => title?.Value ?? string.Empty;
    public string Message => message?.Value ?? string.Empty;
    public bool IsCancelable => isCancelable;

    /// <summary>The labels of the buttons shown, from the top.</summary>
    public IEnumerable<string> ButtonLabels
    {
        get
        {
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i] is { } b && b.GameObject.ActiveSelf) yield return buttonLabels[i]?.Value ?? string.Empty;
        }
    }

    /// <summary>The button with that label (tests and the playthroughs press it where it stands).</summary>
    public Button? ButtonLabelled(string label)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } b && b.GameObject.ActiveSelf && buttonLabels[i]?.Value == label) return b;
        return null;
    }

    /// <summary>Shows a dialog; labels and answers are in the slots positive, negative, neutral. None when there is no template.</summary>
    public static ModalDialog? Show(string titleText, string messageText, bool cancelable, IReadOnlyList<string> labels,
        IReadOnlyList<ZNAndroidCallback?> slotAnswers, bool isBoldAcceptButton)
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            CustomDebug.LogError("The dialog template is missing: the popup '" + titleText + "' cannot be shown");
            return null;
        }
        var go = EngineObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(go);
        var dialog = go.GetComponent<ModalDialog>()!;
        dialog.Fill(titleText, messageText, cancelable, labels, slotAnswers, isBoldAcceptButton);
        open.Add(dialog);
        return dialog;
    }

    // The frame after it came: its canvas has been laid out once.
    protected override void Start() => OnShown?.Invoke(this);

    /// <summary>Raised when a dialog has come on screen (a script driving the window presses its buttons).</summary>
    public static event Action<ModalDialog>? OnShown;

    /// <summary>
    /// Where a button will stand once the dialog has come in (its scale-in moves it until then), in screen pixels with
    /// the origin bottom-left.
    /// </summary>
    public System.Numerics.Vector2 FinalCentre(Button button)
    {
        if (window is null) return System.Numerics.Vector2.Zero;
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        float scale = canvas?.ScaleFactor is > 0f and var f ? f : 1f;
        return RectTransformUtility.ScreenRect(window).Center + rt.AnchoredPosition * scale;
    }

    private void Fill(string titleText, string messageText, bool cancelable, IReadOnlyList<string> labels, IReadOnlyList<ZNAndroidCallback?> slotAnswers, bool bold)
    {
        isCancelable = cancelable;
        if (canvas is not null) canvas.SortingOrder = SortingOrder + open.Count * 10;
        if (title is not null) title.Value = titleText;
        int used = 0;
        for (int slot = 0; slot < 3; slot++)
        {
            string label = slot < labels.Count ? labels[slot] ?? string.Empty : string.Empty;
            var answer = slot < slotAnswers.Count ? slotAnswers[slot] : null;
            if (label.Length == 0 && answer is null) continue;
            if (buttonLabels[used] is { } text) text.Value = label;
            var color = bold && slot == (int)ZNAndroidButtonOnPopup.ButtonIndex.Positive ? acceptColor : otherColor;
            if (buttonFaces[used] is { } face) face.Color = color;
            if (buttonLooks[used] is { } look) look.normalColor = color;
            answers[used] = answer;
            used++;
        }
        for (int i = 0; i < buttons.Length; i++) CommonUtility.SetObjectActive(buttons[i]?.GameObject, i < used);
        Layout(messageText, used);
        PlayIn();
    }

    // The window grows with its message; a long message takes a smaller size so the window stays on screen.
    private void Layout(string messageText, int buttonCount)
    {
        if (window is null || message is null) return;
        float width = window.SizeDelta.X - 2f * Padding;
        float buttonsHeight = buttonCount == 0 ? 0f : buttonCount * ButtonHeight + (buttonCount - 1) * ButtonGap + MessageGap;
        message.Value = messageText;
        message.RectTransform.SizeDelta = new Vector2(width, 10f);
        float messageHeight = 0f, height = 0f;
        foreach (int size in messageSizes)
        {
            message.FontSize = size;
            messageHeight = MathF.Ceiling(message.PreferredHeight) + 4f;
            height = Padding + TitleHeight + TitleGap + messageHeight + buttonsHeight + Padding;
            if (height <= MaxWindowHeight) break;
        }
        window.SizeDelta = new Vector2(window.SizeDelta.X, height);
        float top = height * 0.5f - Padding;
        if (titleHolder is not null) Place(titleHolder, top - TitleHeight * 0.5f, TitleHeight);
        top -= TitleHeight + TitleGap;
        Place(message.RectTransform, top - messageHeight * 0.5f, messageHeight);
        top -= messageHeight + MessageGap;
        for (int i = 0; i < buttonCount; i++)
        {
            if (buttons[i] is not { } b) continue;
            var rt = b.GameObject.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(0f, top - ButtonHeight * 0.5f);
            top -= ButtonHeight + ButtonGap;
        }
    }

    private static void Place(RectTransform rt, float y, float height)
    {
        rt.AnchoredPosition = new Vector2(0f, y);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }

    private readonly Subscriptions presses = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } b) presses.Add(b, s => s.OnPressed += Pressed, s => s.OnPressed -= Pressed);
        if (backdropButton is not null)
            presses.Add(backdropButton, s => s.OnPressed += BackdropPressed, s => s.OnPressed -= BackdropPressed);
    }

    protected override void OnDisable() => presses.Clear();

    protected override void OnDestroy() => open.Remove(this);

    private void Pressed(object? sender, EventArgs args)
    {
        if (isClosing) return;
        int index = Array.IndexOf(buttons, sender as Button);
        if (index < 0) return;
        var answer = answers[index];
        Close();
        ServiceAnswers.Answer(answer);
    }

    private void BackdropPressed(object? sender, EventArgs args)
    {
        if (isCancelable && !isClosing) Close();
    }

    /// <summary>Takes the dialog away without an answer.</summary>
    public void Close()
    {
        if (isClosing) return;
        isClosing = true;
        open.Remove(this);
        Tweens.Kill(this);
        if (window is null)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        window.Transform.TweenScale(0.9f, 0.14f).SetEase(Ease.InQuad).SetUpdate(true).SetId(this)
            .OnComplete(() => EngineObject.Destroy(GameObject));
        if (backdrop is not null)
            Tweens.ToAlpha(() => backdrop.Color, c => backdrop.Color = c, 0f, 0.14f).SetUpdate(true).SetId(this);
    }

    private void PlayIn()
    {
        if (window is not null)
        {
            window.Transform.LocalScale = new Vector3(0.82f);
            window.Transform.TweenScale(1f, 0.32f).SetEase(Ease.OutBack).SetUpdate(true).SetId(this);
        }
        if (backdrop is not null)
        {
            backdrop.Color = backdrop.Color.WithAlpha(0f);
            Tweens.ToAlpha(() => backdrop.Color, c => backdrop.Color = c, backdropAlpha, 0.22f).SetUpdate(true).SetId(this);
        }
    }
}
