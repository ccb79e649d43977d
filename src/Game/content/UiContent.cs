/*
 * Builds popups in code as template objects and gives the template registry a builder for each
 * path. A builder usually calls Frame for the root, the popup component, the backdrop and the
 * window, then fills the window through Title, Message and UiKit.Button and sets the popup's
 * fields. BuildLoading makes its own root instead, as it has no window. AddCell ties each animated
 * part to its popup under a role, and the timing of the roles sits in one settings object that the
 * popups share. A new popup needs its path both in PopupTemplates and in Register.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>The code-built popup templates and the shared cell timing of popups and screens.</summary>
public static class UiContent
{
    /// <summary>
    /// Both PopupTemplates and Register put this prefix before a template's name, so the listed
    /// path and the registered one come out as the same string, such as
    /// Prefabs/UI/Popups/SimpleDialog.
    /// </summary>
    public const string PopupsFolder = "Prefabs/UI/Popups/";

    /// <summary>The popup kinds that have a template, and where (the content registry links them by kind).</summary>
    public static readonly IReadOnlyList<(PopupType Type, string Path)> PopupTemplates =
    [
        (PopupType.SimpleDialog, PopupsFolder + "SimpleDialog"),
        (PopupType.LoadingPopup, PopupsFolder + "LoadingPopup"),
        (PopupType.TryAgainBoosterLevel, PopupsFolder + "TryAgainBoosterLevel"),
        (PopupType.ContentUnlock, PopupsFolder + "ContentUnlock"),
        .. EconomyContent.PopupTemplates,
    ];

    private static bool registered;
    /// <summary>
    /// Null until CellSettings is first read. After that the same object is handed out, so changing
    /// it changes the timing for the popups that hold it.
    /// </summary>
    private static AnimatedCellVisualSettings? cellSettings;

    /// <summary>One timing per role for every popup and screen.</summary>
    public static AnimatedCellVisualSettings CellSettings => cellSettings ??= MakeCellSettings();

    /// <summary>
    /// Hands over the builder methods themselves, not built objects. Repeated calls do nothing, so
    /// several entry points may call this.
    /// </summary>
    public static void Register()
    {
        if (registered) return;
        // Set before the registrations, so a call that comes back here while they run returns at
        // once.
        registered = true;
        TemplateRegistry.Register(PopupsFolder + "SimpleDialog", BuildDialog);
        TemplateRegistry.Register(PopupsFolder + "LoadingPopup", BuildLoading);
        TemplateRegistry.Register(PopupsFolder + "TryAgainBoosterLevel", BuildTryAgain);
        TemplateRegistry.Register(PopupsFolder + "ContentUnlock", BuildContentUnlock);
        EconomyContent.Register();
    }

    /// <summary>
    /// Gives each popup role its own entry: scale, opacity and blur. AddCell tags cells with the
    /// same roles, so a cell with a new role needs an entry here too.
    /// </summary>
    private static AnimatedCellVisualSettings MakeCellSettings()
    {
        var settings = new AnimatedCellVisualSettings { Name = "AnimatedCellVisualSettings" };
        // The window arrives from 0.82 of its size and leaves towards 0.9, so the departure is the
        // smaller movement as well as the shorter one (0.2 s against 0.38 s).
        settings.popupSettings.Add(new AnimationScaleCellSettings<PopupControlType>
        {
            controlType = PopupControlType.GlobalPopupScale, showDuration = UiStyle.PopupIn, hideDuration = UiStyle.PopupOut,
            showCurve = UiStyle.BackOut, hideCurve = UiStyle.EaseIn,
            inScale = new MinMaxVector3(new Vector3(0.82f), Vector3.One), outScale = new MinMaxVector3(Vector3.One, new Vector3(0.9f)),
        });
        settings.popupSettings.Add(new AnimationOpacityCellSettings<PopupControlType>
        {
            controlType = PopupControlType.GlobalPopupOpacity, showDuration = UiStyle.FadeIn, hideDuration = UiStyle.FadeOut,
        });
        settings.popupSettings.Add(new AnimationCellSettings<PopupControlType>
        {
            controlType = PopupControlType.GlobalPopupBlur, showDuration = UiStyle.BackdropIn, hideDuration = UiStyle.BackdropOut,
        });
        return settings;
    }

    #region Popups

    /// <summary>
    /// A popup's frame: a blurred, tinted backdrop over the whole screen (it also swallows touches) and a centred
    /// window that scales and fades in; the window's content goes under the returned object.
    /// </summary>
    internal static GameObject Frame<T>(string name, float windowHeight, out T popup) where T : GuiPopup, new()
    {
        // Being a template, the root makes UiKit.Child create templates below it as well, and
        // labels then leave their localised text unset while building.
        var root = GameObject.CreateTemplate(name);
        UiKit.Stretch(UiKit.RectOf(root));
        root.AddComponent<Canvas>().OverrideSorting = true;
        popup = root.AddComponent<T>();
        popup.cellSettings = CellSettings;

        // Made before the window, so that it lies beneath it. Both its images start at alpha 0, so
        // nothing of it shows until the blur cell raises them.
        var backdrop = UiKit.Child(root, "Backdrop");
        UiKit.Stretch(UiKit.RectOf(backdrop));
        var blur = backdrop.AddComponent<GUIAnimatedCellBlur>();
        blur.blurImage = backdrop.AddComponent<RawImage>();
        blur.blurImage.Color = Color.White.WithAlpha(0f);
        var tint = UiKit.Child(backdrop, "Tint");
        UiKit.Stretch(UiKit.RectOf(tint));
        blur.colorOverlayImage = tint.AddComponent<Image>();
        blur.colorOverlayImage.Color = UiStyle.BackdropTint.WithAlpha(0f);
        blur.colorOverlayAlpha = 0.55f;
        // The backdrop leads on the way in and trails on the way out. With the shared durations it
        // is in at 0.25 s while the window's scale ends at 0.05 + 0.38 = 0.43 s; leaving, the
        // window is done at 0.2 s and the backdrop at 0.06 + 0.22 = 0.28 s.
        AddCell(popup, blur, PopupControlType.GlobalPopupBlur, 0f, 0.06f);

        var window = UiKit.Child(root, "Window");
        UiKit.Place(UiKit.RectOf(window), 0.5f, 0.5f, UiStyle.PopupWidth, windowHeight);
        UiKit.RectOf(window).Pivot = new Vector2(0.5f, 0.5f);
        var card = UiKit.Child(window, "Card");
        UiKit.Stretch(UiKit.RectOf(card));
        UiKit.Panel(card, UiStyle.Panel, UiStyle.PanelRadius);
        var scale = window.AddComponent<GuiAnimatedCellScale>();
        // The same curve as hideCurve in the shared settings; keep the two alike.
        scale.animationOutCurve = UiStyle.EaseIn;
        AddCell(popup, scale, PopupControlType.GlobalPopupScale, 0.05f, 0f);
        AddCell(popup, window.AddComponent<GUIAnimatedCellOpacity>(), PopupControlType.GlobalPopupOpacity, 0.05f, 0f);
        // The window is a direct child of the root, which is why the builders reach the root again
        // through the window's parent.
        return window;
    }

    /// <summary>
    /// Puts the same cell in two lists: one holds its delays, the other the role that picks its
    /// timing. Adding to only one would leave the cell without the other half.
    /// </summary>
    internal static void AddCell(GuiPopup popup, BaseGuiAnimatedCell cell, PopupControlType role, float inDelay, float outDelay)
    {
        popup.animationGroups.Add(new GuiPopup.AnimatedCellInfo { guiCellAnimator = cell, comeInDelay = inDelay, comeOutDelay = outDelay });
        popup.overrideSettingsAnimationGroups.Add(new GuiPopup.AnimatedCellSettings { type = role, guiCellAnimator = cell });
    }

    /// <summary>
    /// The top is a positive distance down from the window's upper edge, hence the minus sign: 70
    /// with the height of 96 fills 70 to 166.
    /// </summary>
    internal static LocalizationTextComponent Title(GameObject window, string key, float top)
    {
        var holder = UiKit.Child(window, "Title");
        UiKit.Place(UiKit.RectOf(holder), 0.5f, 1f, UiStyle.PopupWidth - 120f, 96f, 0f, -top);
        // A heading's size: every title a popup can show, in either language, fits its one line.
        UiKit.Label(holder, key, true, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Text);
        // Label puts the localisation component on its text child, and only when given a key. The
        // key flag is true above, so the search finds one; the shadow text has none.
        return holder.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true)!;
    }

    internal static LocalizationTextComponent Message(GameObject window, string key, float top, float height)
    {
        var holder = UiKit.Child(window, "Message");
        UiKit.Place(UiKit.RectOf(holder), 0.5f, 1f, UiStyle.PopupWidth - 140f, height, 0f, -top);
        UiKit.Label(holder, key, true, UiFonts.Body, UiStyle.BodySize, UiStyle.TextSoft, TextAnchor.MiddleCenter, shadow: false);
        return holder.GetComponentInChildren<LocalizationTextComponent>(includeInactive: true)!;
    }

    /// <summary>
    /// Measured from the top of the 620 window, the message ends at 180 + 190 = 370 and the button
    /// fills 416 to 556. A taller message needs a taller window.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var window = Frame<GuiDialogPopup>("SimpleDialog", 620f, out var popup);
        popup.popupType = PopupType.SimpleDialog;
        popup.header = Title(window, "dialog_no_internet_header", 70f);
        popup.content = Message(window, "dialog_no_internet_content", 180f, 190f);
        var ok = UiKit.Button(window, "OkButton", UiKit.ButtonStyle.Primary, 420f, "ok");
        UiKit.Place(UiKit.RectOf(ok.GameObject), 0.5f, 0f, 420f, UiStyle.ButtonHeight, 0f, 64f);
        popup.okButton = ok;
        return window.Transform.Parent!.GameObject;
    }

    /// <summary>
    /// Returns the root directly and uses no blur cell, only a flat shade that fades in.
    /// </summary>
    private static GameObject BuildLoading()
    {
        var root = GameObject.CreateTemplate("LoadingPopup");
        UiKit.Stretch(UiKit.RectOf(root));
        root.AddComponent<Canvas>().OverrideSorting = true;
        var popup = root.AddComponent<GuiLoadingPopup>();
        popup.popupType = PopupType.LoadingPopup;
        popup.appearSoundType = Prismfall.Fx.SoundsSettingsContainer.PopupAppearSoundType.None;
        popup.cellSettings = CellSettings;
        var dim = UiKit.Child(root, "Dim");
        UiKit.Stretch(UiKit.RectOf(dim));
        var shade = dim.AddComponent<Image>();
        shade.Color = UiStyle.BackdropTint.WithAlpha(0.6f);
        AddCell(popup, dim.AddComponent<GUIAnimatedCellOpacity>(), PopupControlType.GlobalPopupOpacity, 0f, 0f);
        var spinner = UiKit.Child(root, "Spinner");
        UiKit.Place(UiKit.RectOf(spinner), 0.5f, 0.5f, 150f, 150f, 0f, 40f);
        UiKit.RectOf(spinner).Pivot = new Vector2(0.5f, 0.5f);
        var ring = UiKit.Picture(UiKit.Child(spinner, "Ring"), UiArt.Ring, UiStyle.TextSoft.WithAlpha(0.25f));
        UiKit.Stretch(ring.RectTransform);
        // The arc covers 0.3 of the circle, 108 degrees, over a faint full ring. The ring looks
        // the same at any angle, so the arc is what shows the turning.
        var arc = UiKit.Picture(UiKit.Child(spinner, "Arc"), UiArt.Ring, UiStyle.Primary);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.3f;
        UiKit.Stretch(arc.RectTransform);
        popup.rotateParentTransform = spinner.Transform;
        popup.rotateDuration = 0.9f;
        // Hangs from the root and not from the spinner, so the words stay level while the spinner
        // rotates.
        var label = UiKit.Child(root, "Label");
        UiKit.Place(UiKit.RectOf(label), 0.5f, 0.5f, 600f, 80f, 0f, -90f);
        UiKit.Label(label, "loading", true, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Text);
        AddCell(popup, spinner.AddComponent<GUIAnimatedCellOpacity>(), PopupControlType.GlobalPopupOpacity, 0.05f, 0f);
        return root;
    }

    private static GameObject BuildTryAgain()
    {
        var window = Frame<Prismfall.Economy.RetryBoosterLevelPopup>("TryAgainBoosterLevel", 780f, out var popup);
        popup.popupType = PopupType.TryAgainBoosterLevel;
        // The returned components are not kept: the popup gets no reference to these texts, which
        // stay with the keys given here.
        Title(window, "retry_header", 70f);
        Message(window, "retry_content", 180f, 190f);
        // The icon's place comes from the width passed here, so Place below must use the same 520.
        // The icon's centre is at -260 + 86.8 = -173.2 from the middle.
        var again = UiKit.Button(window, "TryAgainButton", UiKit.ButtonStyle.Primary, 520f, "retry", UiArt.Replay);
        UiKit.Place(UiKit.RectOf(again.GameObject), 0.5f, 0f, 520f, UiStyle.ButtonHeight, 0f, 230f);
        popup.tryAgainButton = again;
        var no = UiKit.Button(window, "NoThanksButton", UiKit.ButtonStyle.Secondary, 520f, "no_thanks");
        UiKit.Place(UiKit.RectOf(no.GameObject), 0.5f, 0f, 520f, UiStyle.ButtonHeight, 0f, 64f);
        popup.closeButton = no;
        return window.Transform.Parent!.GameObject;
    }

    // What was unlocked: its title, its picture on a soft glow with a few glints, a line about it and Continue. The
    // record of the kind fills it in; as built it announces a finished constellation.
    private static GameObject BuildContentUnlock()
    {
        // In the 960 window the picture area fills 230 to 530 from the top, the message 540 to 690
        // and the button 756 to 896.
        var window = Frame<Prismfall.Economy.ProgressPopup>("ContentUnlock", 960f, out var popup);
        popup.popupType = PopupType.ContentUnlock;
        popup.header = Title(window, "unlock_constellation_header", 70f);
        var imageRoot = UiKit.Child(window, "ContentImageRoot");
        UiKit.Place(UiKit.RectOf(imageRoot), 0.5f, 0.5f, 300f, 300f, 0f, 100f);
        UiKit.RectOf(imageRoot).Pivot = new Vector2(0.5f, 0.5f);
        // Glow, glints and picture are made in this order so that the picture lies on top. The
        // glow is 460 wide in a 300 box and so reaches 80 past each side.
        var shade = UiKit.Child(imageRoot, "Shade");
        UiKit.Stretch(UiKit.RectOf(shade));
        UiKit.Icon(shade, "Glow", ProceduralArt.Get("Glow")!, 460f, UiStyle.Gold.WithAlpha(0.45f));
        var effect = UiKit.Child(imageRoot, "Effect");
        UiKit.Stretch(UiKit.RectOf(effect));
        UiKit.Icon(effect, "Glint0", ProceduralArt.Get("Sparkle")!, 90f, UiStyle.Text, -150f, 110f);
        UiKit.Icon(effect, "Glint1", ProceduralArt.Get("Sparkle")!, 64f, UiStyle.Gold, 160f, 70f);
        UiKit.Icon(effect, "Glint2", ProceduralArt.Get("Sparkle")!, 52f, UiStyle.TextSoft, 120f, -130f);
        var image = UiKit.Picture(UiKit.Child(imageRoot, "ContentImage"), UiArt.Star, UiStyle.Gold);
        UiKit.Place(image.RectTransform, 0.5f, 0.5f, 256f, 256f);
        image.PreserveAspect = true;
        popup.shadeObject = shade;
        popup.effectRoot = effect;
        popup.contentImage = image;
        popup.contentImageRoot = UiKit.RectOf(imageRoot);
        popup.content = Message(window, "unlock_constellation_content", 540f, 150f);
        // No icon: "Продолжить" needs the whole width.
        var next = UiKit.Button(window, "ContinueButton", UiKit.ButtonStyle.Primary, 520f, "continue");
        UiKit.Place(UiKit.RectOf(next.GameObject), 0.5f, 0f, 520f, UiStyle.ButtonHeight, 0f, 64f);
        popup.continueButton = next;
        return window.Transform.Parent!.GameObject;
    }

    #endregion
}
