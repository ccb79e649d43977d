namespace Prismfall.UI.Popups;

/// <summary>The header and content text keys of the simple dialog, by what it says.</summary>
public sealed class DialogPopupSettings : Asset
{
    [Serializable]
    public sealed class DialogSettingsContainer
    {
        public DialogPopupType dialogPopupType;
        /// <summary>Localisation key of the title.</summary>
        public string headerTextKey = string.Empty;
        /// <summary>Localisation key of the message.</summary>
        public string contentTextKey = string.Empty;
    }

    public DialogSettingsContainer[] dialogSettings = [];

    /// <summary>The first record of the type; none when there is none.</summary>
    public DialogSettingsContainer? GetSettings(DialogPopupType type)
    {
        foreach (var record in dialogSettings)
            if (record is not null && record.dialogPopupType == type) return record;
        return null;
    }
}
