namespace Prismfall.Devmenu;

/// <summary>
/// A full-screen developer panel shown in the menu's place: a dark backdrop that keeps every press from the game, the
/// panel's own rows, and a BACK button in the top-right corner. Drawn while it is active.
/// </summary>
public abstract class DevPanel : Behaviour
{
    [NonSerialized] private Action? draw;
    [NonSerialized] private DevButton? back;

    /// <summary>The BACK caption fits the narrow margin beside the rows.</summary>
    public const float BackTextSize = 26f;

    /// <summary>BACK was pressed.</summary>
    public event Action? OnBack;

    /// <summary>The BACK button's place: the right margin beside the rows, at the top.</summary>
    public static Rect BackRect => new(Screen.Width * 0.905f, Screen.Height * 0.89f, Screen.Width * 0.09f, Screen.Height * 0.06f);

    protected override void OnEnable() => DebugGuiSystem.Of(GameObject.World).AddCallback(draw ??= Draw);

    protected override void OnDisable()
    {
        if (draw is not null) GameObject.World.FindSystem<DebugGuiSystem>()?.RemoveCallback(draw);
    }

    public void Back() => OnBack?.Invoke();

    private static readonly Color Backdrop = new(0.03f, 0.03f, 0.08f, 0.88f);

    private void Draw()
    {
        DebugGui.BeginArea(new Rect(0f, 0f, Screen.Width, Screen.Height));
        // The game stays faintly visible behind, the rows readable over any picture.
        DebugGui.Box(new Rect(0f, 0f, Screen.Width, Screen.Height), Backdrop);
        DrawRows();
        DebugGui.EndArea();
        DebugGui.FontSize = BackTextSize;
        DebugGui.TextColor = Color.White;
        if (back is null)
        {
            var go = new GameObject("Back");
            go.Transform.SetParent(Transform, false);
            back = go.AddComponent<DevButton>();
            back.OnClick += Back;
        }
        back.Draw(BackRect, "BACK");
    }

    /// <summary>The panel's rows, drawn on every pass with the values read again.</summary>
    protected abstract void DrawRows();

    /// <summary>A row of the panel: <paramref name="top"/> and the height are shares of the screen's height from its top, the width of its width from 10 % in.</summary>
    protected static Rect Row(float top, float width = 0.8f)
    {
        float h = Screen.Height * 0.06f;
        return new Rect(Screen.Width * 0.1f, Screen.Height * (1f - top) - h, Screen.Width * width, h);
    }

    /// <summary>
    /// The buttons' text size: 3.5 % of the screen's height, but no more than 4.2 % of its width, so the longest row
    /// ("Interstitial Available == FALSE") fits its width on a portrait screen.
    /// </summary>
    protected static void UseButtonTextSize() => DebugGui.FontSize = (int)MathF.Min(Screen.Height * 0.035f, Screen.Width * 0.042f);
}
