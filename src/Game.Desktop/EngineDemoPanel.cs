/*
 * Builds the demo's interface from code and animates it. Build makes the camera and canvas first,
 * then the panel, and hangs the header, gauge, list and button on it. Rect is the base helper that
 * Box and Stretch build on, while Sliced and Label add the visible parts. The widgets that move
 * are handed to a PanelDriver on the canvas object, which updates them each frame; the button
 * reacts through its own gesture handlers.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using EColor = Prismfall.Engine.Mathematics.Color;

namespace Prismfall.Desktop;

/// <summary>
/// The interface half of the engine demo: a panel drawn by the interface camera over the game camera, with Latin and
/// Cyrillic text, a radial fill, a masked scrolling list laid out by a vertical group, and a button with tap, press
/// and release gestures.
/// </summary>
public static class EngineDemoPanel
{
    public const int InterfaceLayer = ColliderHitTester.InterfaceLayer;

    public static void Build()
    {
        var camGo = new GameObject("InterfaceCamera") { Layer = InterfaceLayer };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 1;
        // Clearing depth alone keeps the game's colours, so the panel appears over the picture
        // instead of replacing it.
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = 1 << InterfaceLayer;
        cam.OrthographicSize = Screen.ReferenceHeight / 2f;

        var canvasGo = new GameObject("Interface") { Layer = InterfaceLayer };
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 100f;
        canvasGo.AddComponent<CanvasScaler>();

        var rounded = ProceduralArt.Get("RoundedRect");
        var panel = Rect("Panel", canvasGo.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        // The anchors span the parent's full width, so x is a difference: 60 narrower than the
        // canvas, 30 on each side. The height does not stretch and is a plain 350.
        panel.SizeDelta = new Vector2(-60, 350);
        panel.AnchoredPosition = new Vector2(0, 24);
        var panelImage = Sliced(panel, rounded, new EColor(0.07f, 0.06f, 0.17f, 0.9f), 1.5f);
        // Undoes the default set by Sliced, so the panel's background takes touches.
        panelImage.RaycastTarget = true;

        var header = Rect("Header", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        header.SizeDelta = new Vector2(-48, 56);
        header.AnchoredPosition = new Vector2(0, -14);
        Label(header, "Interface · <color=#FFD36B>Интерфейс</color> · ScrollRect, Mask, Image", 32, TextAnchor.MiddleLeft,
            new EColor(0.86f, 0.9f, 1f));

        var fill = FillGauge(panel);
        var scroll = List(panel, rounded);
        var button = Button(panel, rounded);

        var driver = canvasGo.AddComponent<PanelDriver>();
        driver.Fill = fill.image;
        driver.FillLabel = fill.label;
        driver.Scroll = scroll;
        driver.Button = button;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = RectTransform.Create(name, parent);
        // The interface camera draws this one layer, so an element left on another layer would not
        // show in the panel.
        rt.GameObject.Layer = InterfaceLayer;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        return rt;
    }

    /// <summary>
    /// Places a fixed-size box from its parent's lower left corner, because anchors and pivot are
    /// all zero. The gauge at 34 with width 220 covers x from 34 to 254, and the list starts at
    /// 284.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    private static RectTransform Stretch(string name, Transform parent, float inset)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        rt.OffsetMin = new Vector2(inset, inset);
        // Offsets are measured from the parent's corners, so the upper right one must be negative
        // to move inwards.
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    private static Image Sliced(RectTransform rt, Sprite? sprite, EColor color, float borderScale)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = borderScale;
        img.Color = color;
        // Off by default so that decoration does not catch touches; callers turn it on for the
        // parts that should.
        img.RaycastTarget = false;
        return img;
    }

    private static Text Label(RectTransform rt, string value, int size, TextAnchor align, EColor color)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Lays two copies of the same ring over each other: a faint full one as the track and a partly
    /// filled one on top. The returned image and label are what PanelDriver changes.
    /// </summary>
    private static (Image image, Text label) FillGauge(RectTransform panel)
    {
        var root = Box("Gauge", panel.Transform, 34, 34, 220, 220);
        var back = root.GameObject.AddComponent<Image>();
        back.Sprite = ProceduralArt.Get("Ring");
        back.Color = new EColor(1f, 1f, 1f, 0.12f);
        back.RaycastTarget = false;
        var front = Stretch("Fill", root.Transform, 0);
        var img = front.GameObject.AddComponent<Image>();
        img.Sprite = ProceduralArt.Get("Ring");
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = 0.72f;
        img.Color = new EColor(1f, 0.82f, 0.35f);
        img.RaycastTarget = false;
        var label = Label(Stretch("Value", root.Transform, 0), "72%", 44, TextAnchor.MiddleCenter, EColor.White);
        var caption = Box("Caption", panel.Transform, 34, 4, 220, 30);
        Label(caption, "заполнение", 24, TextAnchor.MiddleCenter, new EColor(0.7f, 0.74f, 0.9f));
        return (img, label);
    }

    private static ScrollRect List(RectTransform panel, Sprite? rounded)
    {
        var view = Box("List", panel.Transform, 284, 24, 430, 250);
        var viewImage = Sliced(view, rounded, new EColor(0.02f, 0.02f, 0.07f, 0.85f), 3f);
        viewImage.RaycastTarget = true;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ElasticRubberFactor = 0.1f;

        // Anchored and pivoted at the top edge, so the content grows downwards when its height is
        // set.
        var content = Rect("Content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        content.SizeDelta = new Vector2(0, 0);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 8;
        group.ChildForceExpandHeight = false;
        // The height starts at 0 and is fitted to the rows: 12 × 54 + 11 gaps of 8 + 20 of padding
        // = 756. The view is 250 high, which leaves 506 to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (int i = 1; i <= 12; i++)
        {
            var row = Rect($"Row{i}", content.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 54;
            var bg = Sliced(row, rounded, i % 2 == 0 ? new EColor(0.2f, 0.17f, 0.42f) : new EColor(0.15f, 0.22f, 0.45f), 3f);
            bg.RaycastTarget = true;
            var textRt = Stretch("Text", row.Transform, 0);
            // Replaces the lower left offset from Stretch, so the text starts 18 in from the left
            // and still fills the row's height.
            textRt.OffsetMin = new Vector2(18, 0);
            string stars = i % 3 == 0 ? "★★★" : i % 3 == 1 ? "★" : "★★";
            Label(textRt, $"<color=#FFD36B>{stars}</color>  Level {i} · Уровень {i}", 28, TextAnchor.MiddleLeft, EColor.White);
        }
        return scroll;
    }

    private static Image Button(RectTransform panel, Sprite? rounded)
    {
        var rt = Box("Button", panel.Transform, 744, 60, 232, 120);
        var img = Sliced(rt, rounded, new EColor(0.24f, 0.72f, 0.55f), 1.5f);
        img.RaycastTarget = true;
        Label(Stretch("Label", rt.Transform, 0), "Play · Играть", 30, TextAnchor.MiddleCenter, EColor.White);
        var press = rt.GameObject.AddComponent<PressGesture>();
        press.Pressed += _ => rt.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1f);
        var release = rt.GameObject.AddComponent<ReleaseGesture>();
        release.Released += _ => rt.Transform.LocalScale = Vector3.One;
        var tap = rt.GameObject.AddComponent<TapGesture>();
        tap.Tapped += _ =>
        {
            // The current colour serves as the toggle's state: green has G 0.72 and turns pink,
            // pink has G 0.4 and turns green. New colours must stay on either side of 0.6.
            img.Color = img.Color.G > 0.6f ? new EColor(0.85f, 0.4f, 0.5f) : new EColor(0.24f, 0.72f, 0.55f);
            Log.Info("engine-demo: button tapped");
        };
        return img;
    }

    /// <summary>Moves the gauge and, until the list is touched, glides the list up and down.</summary>
    private sealed class PanelDriver : Behaviour
    {
        public Image? Fill;
        public Text? FillLabel;
        public ScrollRect? Scroll;
        public Image? Button;
        /// <summary>
        /// No percentage equals -1, so the first Update replaces the label's initial text.
        /// </summary>
        private int shownPercent = -1;

        protected override void Update()
        {
            float t = (float)Time.UnscaledTime;
            if (Fill is not null)
            {
                Fill.FillAmount = 0.6f + 0.35f * MathF.Sin(t * 0.9f);
                int percent = (int)MathF.Round(Fill.FillAmount * 100f);
                // The text is set only when the rounded number changes, not on each frame. The
                // fill itself swings between 0.25 and 0.95.
                if (percent != shownPercent && FillLabel is not null)
                {
                    shownPercent = percent;
                    FillLabel.Value = percent + "%";
                }
            }
            // A drag or a pointer held down anywhere pauses the glide. On release within the first
            // 20 seconds the list jumps to where the clock's sine now is; after that it stays
            // where the user leaves it. The sine is scaled to 0 to 1, the full scrolling range.
            if (Scroll is not null && !Scroll.IsDragging && InputSystem.Current.IsPointerDown == false && t < 20f)
                Scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(t * 0.8f + 2.2f);
        }
    }
}
