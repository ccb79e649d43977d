using System.Text.Json.Serialization;
using Prismfall.Economy;

namespace Prismfall.Map;

/// <summary>
/// The data of one playable map object. Its name is its identity: map objects, the active object and the stored
/// progress are all matched by it, so renaming an object between versions loses what was stored under the old name.
/// </summary>
public class GalaxyObjectData
{
    /// <summary>The object's unique name; stored progress is keyed by it.</summary>
    public string objectName = string.Empty;
    /// <summary>The popup shown when this object becomes active after the previous constellation was completed.</summary>
    public ProgressPopupType contentUnlockPopup;
    /// <summary>The remote setting whose integer is the gems the unlock popup gives; empty: none.</summary>
    public string rewardForOpenKey = string.Empty;

    // Bound by the map that shows it. The data outlives maps and worlds, so it must not keep a map (and its level) alive.
    private WeakReference<GalaxyObject>? galaxyObject;

    public string Name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    /// <summary>The live map object that shows this data, or none.</summary>
    [JsonIgnore]
    public GalaxyObject? GalaxyObject
    {
        get => galaxyObject is not null && galaxyObject.TryGetTarget(out var o) && o.IsAlive() ? o : null;
        set => galaxyObject = value is null ? null : new WeakReference<GalaxyObject>(value);
    }

    public ProgressPopupType ContentUnlockPopup => contentUnlockPopup;

    public string GemsRewardKey => rewardForOpenKey;

    /// <summary>Whether a won level moves on within this object.</summary>
    public virtual bool CanMoveNext => true;

    public virtual bool IsComplete => false;

    /// <summary>The progress label of the result screen.</summary>
    public virtual string LabelText => objectName;
}
