namespace Prismfall.Content;

/// <summary>The interface's colours, sizes and timings in one place (docs/ui-style.md says why each is what it is).</summary>
public static class UiStyle
{
    // ---- colours ----
    public static readonly Color Night = new(0.047f, 0.039f, 0.11f);
    public static readonly Color Panel = new(0.31f, 0.25f, 0.64f);
    public static readonly Color PanelInset = new(0.19f, 0.15f, 0.42f);
    public static readonly Color Primary = new(0.33f, 0.85f, 0.52f);
    public static readonly Color Secondary = new(0.55f, 0.45f, 1f);
    public static readonly Color Accent = new(1f, 0.44f, 0.52f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    /// <summary>A star not earned: a hollow of the panel's own colour.</summary>
    public static readonly Color StarEmpty = new(0.2f, 0.16f, 0.45f);
    public static readonly Color GemTint = new(0.5f, 0.92f, 1f);
    public static readonly Color Text = Color.White;
    public static readonly Color TextSoft = new(0.87f, 0.85f, 1f);
    public static readonly Color TextShadow = new(0.04f, 0.02f, 0.14f, 0.5f);
    public static readonly Color ShadowColor = new(0.02f, 0.01f, 0.08f, 0.5f);
    public static readonly Color BackdropTint = new(0.05f, 0.03f, 0.14f);

    // ---- shapes (interface units; the reference screen is 1080 wide) ----
    public const float PanelRadius = 56f;
    public const float ButtonRadius = 44f;
    public const float ButtonHeight = 140f;
    public const float RoundButton = 124f;
    public const float PopupWidth = 880f;
    public const float ShadowDrop = 12f;
    public const float Gap = 40f;

    // ---- type sizes (pixels per em at 1080 × 1920) ----
    public const int TitleSize = 66;
    public const int HeadingSize = 54;
    public const int ButtonTextSize = 54;
    public const int BodySize = 40;
    public const int CounterSize = 50;

    // ---- motion (seconds) ----
    public const float PopupIn = 0.38f;
    public const float PopupOut = 0.2f;
    public const float FadeIn = 0.22f;
    public const float FadeOut = 0.18f;
    public const float BackdropIn = 0.25f;
    public const float BackdropOut = 0.22f;
    public const float ScreenIn = 0.35f;
    public const float ScreenOut = 0.25f;

    /// <summary>A lively arrival: past the end a little, then back.</summary>
    public static AnimationCurve BackOut => new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.62f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>A quick, soft departure: slow first, then gone.</summary>
    public static AnimationCurve EaseIn => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f));

    public static AnimationCurve EaseOut => new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
}
