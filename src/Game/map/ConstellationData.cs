using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Map;

/// <summary>
/// A constellation's data: its stars count (one level a star), its display name and completion caption (localisation
/// keys), and its stored progress, read from the settings store at every access.
/// </summary>
public class ConstellationData : GalaxyObjectData
{
    public const string LabelFormat = "<color=white>{0} / {1}</color>";
    public const string StarIndexSuffix = "_star_index";
    public const string CompleteSuffix = "_complete";

    /// <summary>How many stars, which is how many levels are played on this constellation.</summary>
    public int starsCount;
    /// <summary>Localisation key of the caption its completion effect shows.</summary>
    public string completeText = string.Empty;
    /// <summary>Localisation key of its display name, shown upper-cased on the result screen.</summary>
    public string constellationNumberName = string.Empty;

    public int StarsCount => starsCount;
    public string CompleteText => completeText;
    public string NumberName => constellationNumberName;

    // The keys are made once for the name they were made from: the finale reads the star index a few times as a level
    // is won, and each read joined the name anew.
    private string? keysName, starIndexKey, completeKey;

    public string StarIndexKey
    {
        get
        {
            MakeKeys();
            return starIndexKey!;
        }
    }

    public string CompleteKey
    {
        get
        {
            MakeKeys();
            return completeKey!;
        }
    }

    private void MakeKeys()
    {
        if (ReferenceEquals(keysName, Name)) return;
        keysName = Name;
        starIndexKey = Name + StarIndexSuffix;
        completeKey = Name + CompleteSuffix;
    }

    /// <summary>
    /// The star of the level being played, from 0; the stars below it are passed. A stored value outside the stars
    /// (a damaged store, a constellation that lost stars between versions) reads as the nearest star.
    /// </summary>
    public int CurrentStarIndex
    {
        get => Math.Clamp(CustomPlayerPrefs.GetInt(StarIndexKey, 0), 0, Math.Max(0, starsCount - 1));
        set
        {
            CustomPlayerPrefs.SetInt(StarIndexKey, value, true);
            if (value >= starsCount) CustomDebug.LogWarning($"Error contellation inner star index: {value} of {starsCount} stars in '{Name}'");
        }
    }

    public override bool IsComplete => CustomPlayerPrefs.GetBool(CompleteKey, false);

    public override bool CanMoveNext => CurrentStarIndex < starsCount - 1;

    public override string LabelText => string.Format(CultureInfo.InvariantCulture, LabelFormat, CurrentStarIndex, starsCount);

    public void MarkComplete() => CustomPlayerPrefs.SetBool(CompleteKey, true, true);

    public void GoNextLevel() => CurrentStarIndex++;

    /// <summary>The developer jump's star.</summary>
    public void SaveDebugInnerStarIndex(int index) => CurrentStarIndex = index;
}
