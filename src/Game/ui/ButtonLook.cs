using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// The pressed and disabled looks of a button: its face darkens while a touch is down on it, and the face turns
/// grey and the label dims while the button (or its touch box) is off.
/// </summary>
public class ButtonLook : Behaviour
{
    public Button? button;
    /// <summary>The tinted face.</summary>
    public Image? face;
    /// <summary>Graphics dimmed while disabled (label, icon).</summary>
    public List<Graphic?> content = new();
    /// <summary>The face's colour at rest.</summary>
    public Color normalColor = Color.White;
    /// <summary>The face's colour while disabled.</summary>
    public Color disabledColor = new(0.55f, 0.53f, 0.64f);
    /// <summary>How much darker the face is while pressed (0 none, 1 black).</summary>
    public float pressedDarkening = 0.18f;
    /// <summary>How much of its colour the content keeps while disabled (the rest goes to grey).</summary>
    public float disabledContentSaturation = 0.35f;

    // Each graphic's resting colour, and the colour this look last gave it: a different one was set by the graphic's
    // owner (a switch showing its state) and becomes the resting colour.
    private readonly Dictionary<Graphic, (Color Resting, Color Written)> contentColors = new();
    private bool isPressed;
    private bool? wasInteractable;

    public bool IsInteractable => button.IsAlive() && button!.Enabled && (button.Collider.IsNull() || button.Collider!.Enabled);

    private readonly Subscriptions enabledEvents = new(2);
    // Made with the look: a button switched on again (a popup's copy made ahead, a screen shown again) joins without
    // allocating.
    private readonly EventHandler pressed, released;

    public ButtonLook()
    {
        pressed = Pressed;
        released = Released;
    }

    protected override void OnEnable()
    {
        if (button.IsNull()) return;
        enabledEvents.Listen(button!, pressed, static (b, h) => b.OnPressEffect += h, static (b, h) => b.OnPressEffect -= h);
        enabledEvents.Listen(button!, released, static (b, h) => b.OnReleaseEffect += h, static (b, h) => b.OnReleaseEffect -= h);
        wasInteractable = null;
        Apply();
    }

    protected override void OnDisable()
    {
        enabledEvents.Clear();
        if (button.IsNull()) return;
        isPressed = false;
    }

    private void Pressed(object? sender, EventArgs args)
    {
        isPressed = true;
        Apply();
    }

    private void Released(object? sender, EventArgs args)
    {
        isPressed = false;
        Apply();
    }

    // Whoever switches the button off need not know about its look.
    protected override void LateUpdate()
    {
        if (wasInteractable != IsInteractable) Apply();
    }

    private void Apply()
    {
        bool interactable = IsInteractable;
        wasInteractable = interactable;
        if (face.IsAlive())
        {
            var c = !interactable ? disabledColor : isPressed ? Darker(normalColor) : normalColor;
            face!.Color = c.WithAlpha(face.Color.A);
        }
        foreach (var g in content)
        {
            if (g.IsNull()) continue;
            // Colour only: alpha belongs to the cells that fade the button.
            var now = g!.Color;
            var rest = contentColors.TryGetValue(g, out var known) && SameColour(known.Written, now) ? known.Resting : now;
            var c = (interactable ? rest : Greyed(rest)).WithAlpha(now.A);
            g.Color = c;
            contentColors[g] = (rest, c);
        }
    }

    private static bool SameColour(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private Color Greyed(Color c)
    {
        float grey = (c.R + c.G + c.B) / 3f * 0.8f;
        float k = disabledContentSaturation;
        return new Color(grey + (c.R - grey) * k, grey + (c.G - grey) * k, grey + (c.B - grey) * k, c.A);
    }

    private Color Darker(Color c) => new(c.R * (1f - pressedDarkening), c.G * (1f - pressedDarkening), c.B * (1f - pressedDarkening), c.A);
}
