/*
 * Builds the object trees of the modal dialog and the toast in code and registers a builder for
 * each. Register hands both builders to the template registry under the path that the driving
 * component declares. A builder creates a template root, puts that component on it, then fills the
 * component's fields with the children as it creates them, so the component needs no search of its
 * own for these parts. Wording is left blank here: the trees carry only layout, fonts and colours.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Platform;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>The templates of the desktop's host activity: the modal dialog that stands for the native popup, and the toast.</summary>
public static class PlatformContent
{
    /// <summary>
    /// Width of the dialog's window; the column for title, message and buttons is derived from it.
    /// </summary>
    public const float DialogWidth = 920f;

    public static void Register()
    {
        TemplateRegistry.Register(ModalDialog.TemplatePath, BuildDialog);
        TemplateRegistry.Register(ToastLabel.TemplatePath, BuildToast);
    }

    /// <summary>
    /// Title, message and buttons are all placed at the window's centre with no offset, so they
    /// overlap as built; the dialog holds their references to lay them out.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var root = GameObject.CreateTemplate("ModalDialog");
        var dialog = root.AddComponent<ModalDialog>();
        dialog.canvas = AppContent.RootCanvas(root, ModalDialog.SortingOrder);
        // The buttons below are all built in the secondary style; these two colours, with the
        // faces kept in buttonFaces, are what the dialog needs to recolour one as the accepting
        // button.
        dialog.acceptColor = UiKit.ColorOf(UiKit.ButtonStyle.Primary);
        dialog.otherColor = UiKit.ColorOf(UiKit.ButtonStyle.Secondary);

        // The backdrop takes every touch: nothing under the dialog can be pressed.
        var backdrop = UiKit.Child(root, "Backdrop");
        UiKit.Stretch(UiKit.RectOf(backdrop));
        dialog.backdrop = backdrop.AddComponent<Image>();
        dialog.backdrop.Color = UiStyle.BackdropTint.WithAlpha(dialog.backdropAlpha);
        dialog.backdrop.RaycastTarget = true;
        dialog.backdropButton = backdrop.AddComponent<Prismfall.UI.Button>();

        var window = UiKit.Child(root, "Window");
        UiKit.Place(UiKit.RectOf(window), 0.5f, 0.5f, DialogWidth, 600f);
        UiKit.RectOf(window).Pivot = new Vector2(0.5f, 0.5f);
        dialog.window = UiKit.RectOf(window);
        var card = UiKit.Child(window, "Card");
        UiKit.Stretch(UiKit.RectOf(card));
        // The card takes touches too: otherwise a tap between the buttons would fall through to
        // the backdrop, which is itself a button.
        UiKit.Panel(card, UiStyle.Panel, UiStyle.PanelRadius).RaycastTarget = true;

        // 920 - 128 = 792, a margin of 64 on each side.
        float inner = DialogWidth - 128f;
        var titleHolder = UiKit.Child(window, "Title");
        UiKit.Place(UiKit.RectOf(titleHolder), 0.5f, 0.5f, inner, 72f);
        dialog.titleHolder = UiKit.RectOf(titleHolder);
        dialog.title = UiKit.Label(titleHolder, string.Empty, false, UiFonts.Display, UiStyle.HeadingSize, UiStyle.Text);

        var messageGo = UiKit.Child(window, "Message");
        dialog.message = messageGo.AddComponent<Text>();
        UiKit.Place(dialog.message.RectTransform, 0.5f, 0.5f, inner, 200f);
        dialog.message.Font = UiFonts.Body;
        dialog.message.FontSize = UiStyle.BodySize;
        dialog.message.Color = UiStyle.TextSoft;
        dialog.message.Alignment = TextAnchor.MiddleCenter;
        dialog.message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Lines wrap at the column's width but may run past the 200 of height, so a long message
        // is not cut off.
        dialog.message.VerticalOverflow = VerticalWrapMode.Overflow;
        dialog.message.LineSpacing = 1.1f;
        dialog.message.RaycastTarget = false;

        // One index ties the four arrays together: button, look, face and label at i belong to the
        // same button.
        for (int i = 0; i < 3; i++)
        {
            var button = UiKit.Button(window, "Button" + i, UiKit.ButtonStyle.Secondary, inner, string.Empty, isKey: false);
            UiKit.Place(UiKit.RectOf(button.GameObject), 0.5f, 0.5f, inner, UiStyle.ButtonHeight);
            dialog.buttons[i] = button;
            dialog.buttonLooks[i] = button.GameObject.GetComponent<ButtonLook>();
            dialog.buttonFaces[i] = dialog.buttonLooks[i]?.face;
            // Depends on the child names "Label" and "Text" inside a UiKit button; if either is
            // renamed, the label is silently null here.
            dialog.buttonLabels[i] = button.GameObject.Transform.Find("Label")?.Find("Text")?.GameObject.GetComponent<Text>();
        }
        return root;
    }

    private static GameObject BuildToast()
    {
        var root = GameObject.CreateTemplate("Toast");
        var toast = root.AddComponent<ToastLabel>();
        // Drawn above an open dialog, so a toast stays readable over it.
        AppContent.RootCanvas(root, ModalDialog.SortingOrder + 1000);
        var pill = UiKit.Child(root, "Pill");
        UiKit.Place(UiKit.RectOf(pill), 0.5f, 0f, 760f, 110f, 0f, 260f);
        toast.pill = pill.AddComponent<Image>();
        toast.pill.Sprite = UiArt.Face;
        toast.pill.Type = ImageType.Sliced;
        // 55 is half the pill's height of 110, which makes its ends fully round.
        toast.pill.PixelsPerUnitMultiplier = UiArt.MultiplierForRadius(55f);
        toast.pill.Color = UiStyle.PanelInset.WithAlpha(0.85f);
        toast.pill.RaycastTarget = false;
        var label = UiKit.Child(pill, "Text");
        UiKit.Stretch(UiKit.RectOf(label), 24f);
        toast.text = label.AddComponent<Text>();
        toast.text.Font = UiFonts.Body;
        toast.text.FontSize = UiStyle.BodySize;
        toast.text.Color = UiStyle.Text;
        toast.text.Alignment = TextAnchor.MiddleCenter;
        toast.text.RaycastTarget = false;
        return root;
    }
}
