using System.Numerics;

namespace Prismfall.Economy;

/// <summary>The content-unlock popup's texts, picture and decorations, by what it announces.</summary>
public sealed class ProgressPopupSettings : Asset
{
    [Serializable]
    public sealed class Settings
    {
        public ProgressPopupType dialogPopupType;
        /// <summary>Localisation key of the title.</summary>
        public string headerTextKey = string.Empty;
        /// <summary>Localisation key of the message; the gem reward is its first parameter.</summary>
        public string contentTextKey = string.Empty;
        /// <summary>The picture of what was unlocked, shown at its own size.</summary>
        [AssetReference] public Sprite? contentImage;
        /// <summary>The picture's tint (the made shapes are white).</summary>
        public Color contentImageColor = Color.White;
        /// <summary>Where the picture sits (anchored position of its root).</summary>
        public Vector2 contentImagePosition;
        public bool shouldShowShade;
        public bool shouldShowEffect;
    }

    public Settings[] dialogSettings = [];

    /// <summary>The first record of the type; none when there is none.</summary>
    public Settings? GetSettings(ProgressPopupType type)
    {
        foreach (var record in dialogSettings)
            if (record is not null && record.dialogPopupType == type) return record;
        return null;
    }
}
