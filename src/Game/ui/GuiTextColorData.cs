namespace Prismfall.UI;

/// <summary>One colour per level background, for the texts and graphics that follow the picture's backdrop.</summary>
[Serializable]
public sealed class GuiTextColorData
{
    [Serializable]
    public sealed class Entry
    {
        public BackgroundType backgroundType;
        public Color color;
    }

    public Entry[] colorData = [];

    /// <summary>The first entry's colour for the background; transparent black when none lists it.</summary>
    public Color GetColor(BackgroundType type)
    {
        foreach (var entry in colorData)
            if (entry is not null && entry.backgroundType == type) return entry.color;
        return new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>Every background in one colour.</summary>
    public static GuiTextColorData AllIn(Color color) => new()
    {
        colorData = Enum.GetValues<BackgroundType>().Select(t => new Entry { backgroundType = t, color = color }).ToArray(),
    };
}
