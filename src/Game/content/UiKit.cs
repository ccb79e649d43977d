using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.UI.Localisation;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// Builds interface pieces in the game's style, in templates and in live scenes alike: rounded panels with a soft
/// shadow and a gloss, labels with a drop shadow, icons, and buttons with their touch box and pressed and
/// disabled looks.
/// </summary>
public static class UiKit
{
    public enum ButtonStyle { Primary, Secondary, Accent }

    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiStyle.Primary,
        ButtonStyle.Accent => UiStyle.Accent,
        _ => UiStyle.Secondary,
    };

    #region Objects and rectangles

    public static GameObject Child(GameObject parent, string name)
    {
        var child = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        _ = RectOf(child);
        return child;
    }

    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side (a negative inset reaches beyond it).</summary>
    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>A box of the size anchored (and pivoted) at (ax, ay) of the parent, moved by (x, y).</summary>
    public static void Place(RectTransform rt, float ax, float ay, float width, float height, float x = 0f, float y = 0f)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(ax, ay);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    #endregion

    #region Panels, labels, icons

    /// <summary>A rounded panel filling <paramref name="holder"/>: shadow, face and gloss; returns the face.</summary>
    public static Image Panel(GameObject holder, Color color, float radius, bool shadow = true, bool gloss = true)
    {
        float multiplier = UiArt.MultiplierForRadius(radius);
        if (shadow)
        {
            var s = Sliced(Child(holder, "Shadow"), UiArt.Shadow, UiStyle.ShadowColor, multiplier);
            Stretch(s.RectTransform, -UiArt.ShadowSpread / multiplier);
            s.RectTransform.AnchoredPosition = new Vector2(0f, -UiStyle.ShadowDrop);
        }
        var face = Sliced(Child(holder, "Face"), UiArt.Face, color, multiplier);
        Stretch(face.RectTransform);
        if (gloss) Stretch(Sliced(Child(holder, "Gloss"), UiArt.Gloss, Color.White, multiplier).RectTransform);
        return face;
    }

    /// <summary>A round face filling <paramref name="holder"/>, with its shadow; returns the face.</summary>
    public static Image Disc(GameObject holder, Color color)
    {
        var s = Picture(Child(holder, "Shadow"), UiArt.DiscShadow, UiStyle.ShadowColor);
        Stretch(s.RectTransform, -UiArt.ShadowSpread * 0.5f);
        s.RectTransform.AnchoredPosition = new Vector2(0f, -UiStyle.ShadowDrop * 0.75f);
        var face = Picture(Child(holder, "Face"), UiArt.Disc, color);
        Stretch(face.RectTransform);
        return face;
    }

    private static Image Sliced(GameObject go, Sprite sprite, Color color, float multiplier)
    {
        var image = Picture(go, sprite, color);
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = multiplier;
        return image;
    }

    /// <summary>A drawn-only picture (it takes no touches).</summary>
    public static Image Picture(GameObject go, Sprite? sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Icon(GameObject parent, string name, Sprite sprite, float size, Color color, float x = 0f, float y = 0f)
    {
        var image = Picture(Child(parent, name), sprite, color);
        image.PreserveAspect = true;
        Place(image.RectTransform, 0.5f, 0.5f, size, size, x, y);
        return image;
    }

    /// <summary>
    /// A label filling <paramref name="holder"/> with a soft drop shadow. With a key it is localised (the value is the
    /// key); otherwise it shows the value as it is.
    /// </summary>
    public static Text Label(GameObject holder, string value, bool isKey, Font? font, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        Text? back = null;
        if (shadow)
        {
            back = TextOn(Child(holder, "Shadow"), value, false, font, size, UiStyle.TextShadow, alignment);
            Stretch(back.RectTransform);
            back.RectTransform.AnchoredPosition = new Vector2(0f, -MathF.Max(2f, size * 0.07f));
        }
        var text = TextOn(Child(holder, "Text"), value, isKey, font, size, color, alignment);
        Stretch(text.RectTransform);
        if (back is not null)
        {
            var follower = holder.AddComponent<UiTextShadow>();
            follower.source = text;
            follower.shadow = back;
            if (isKey) back.Value = string.Empty;
            if (!holder.IsTemplate) follower.Follow();
        }
        return text;
    }

    private static Text TextOn(GameObject go, string value, bool isKey, Font? font, int size, Color color, TextAnchor alignment)
    {
        var text = go.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.Value = isKey ? string.Empty : value;
        if (isKey)
        {
            var localized = go.AddComponent<LocalizationTextComponent>();
            localized.text = text;
            localized.key = value;
            if (!go.IsTemplate) localized.UpdateText();
        }
        return text;
    }

    #endregion

    #region Buttons

    /// <summary>
    /// A wide button (rounded face, gloss, shadow) with a localised label (or, without <paramref name="isKey"/>, the label as given)
    /// and an optional icon before it; it dips when pressed, darkens while held and greys out while off.
    /// </summary>
    public static ScaleButton Button(GameObject parent, string name, ButtonStyle style, float width, string labelKey, Sprite? icon = null, bool isKey = true)
    {
        var go = Child(parent, name);
        RectOf(go).SizeDelta = new Vector2(width, UiStyle.ButtonHeight);
        var faceHolder = Child(go, "Face");
        Stretch(RectOf(faceHolder));
        var face = Panel(faceHolder, ColorOf(style), UiStyle.ButtonRadius);
        var content = new List<Graphic?>();
        var labelHolder = Child(go, "Label");
        Stretch(RectOf(labelHolder));
        if (icon is not null)
        {
            // The label starts clear of the icon and keeps off the far edge.
            RectOf(labelHolder).OffsetMin = new Vector2(UiStyle.ButtonHeight * 0.95f, 0f);
            RectOf(labelHolder).OffsetMax = new Vector2(-UiStyle.ButtonHeight * 0.25f, 0f);
            content.Add(Icon(go, "Icon", icon, UiStyle.ButtonHeight * 0.5f, Color.White, -width * 0.5f + UiStyle.ButtonHeight * 0.62f));
        }
        // Ahead of the label's shadow, which then copies the size it settles on in the same frame.
        var fit = labelHolder.AddComponent<UiLabelFit>();
        fit.authoredSize = UiStyle.ButtonTextSize;
        fit.text = Label(labelHolder, labelKey, isKey, UiFonts.Display, UiStyle.ButtonTextSize, UiStyle.Text);
        content.Add(fit.text);
        return Wire(go, face, content);
    }

    /// <summary>A round icon button.</summary>
    public static ScaleButton RoundButton(GameObject parent, string name, Color color, Sprite icon, float diameter = UiStyle.RoundButton)
    {
        var go = Child(parent, name);
        RectOf(go).SizeDelta = new Vector2(diameter, diameter);
        var faceHolder = Child(go, "Face");
        Stretch(RectOf(faceHolder));
        var face = Disc(faceHolder, color);
        var glyph = Icon(go, "Icon", icon, diameter * 0.5f, Color.White);
        return Wire(go, face, [glyph]);
    }

    private static ScaleButton Wire(GameObject go, Image face, List<Graphic?> content)
    {
        var box = go.AddComponent<UiBoxCollider>();
        var button = go.AddComponent<ScaleButton>();
        button.Collider = box;
        button.isTempScale = true;
        button.PressScale = 0.94f;
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.face = face;
        look.normalColor = face.Color;
        look.content = content;
        return button;
    }

    #endregion
}
