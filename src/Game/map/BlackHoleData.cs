using System.Globalization;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Map;

/// <summary>The black hole's data: it takes every level after the last constellation, so it never completes.</summary>
public class BlackHoleData : GalaxyObjectData
{
    /// <summary>Localisation key of its display name, shown upper-cased on the result screen.</summary>
    public string labelNameText = string.Empty;

    public string LabelNameText => labelNameText;

    /// <summary>How many levels were played after the main sequence.</summary>
    public override string LabelText
        => CustomPlayerPrefs.GetInt(ProgressManager.LastPlayedBlackHoleLibraryLevelIndexKey, 0).ToString(CultureInfo.InvariantCulture);
}
