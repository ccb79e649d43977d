/*
 * Collects a service's manifest elements and script lines for a phone build. Manifest elements are
 * assigned whole and then filled through SetKeysToManifest, while script lines pile up through
 * AddGradleElements until Reset.
 */
namespace Prismfall.Platform.AndroidBuild;

/// <summary>What a service adds to a phone build: manifest elements and build-script lines. The desktop only keeps it.</summary>
[Serializable]
public sealed class AndroidBuildSettings
{
    public AndroidManifestElement[] androidManifestElements = [];
    public bool isUseStartGradleElements = true;
    public List<AndroidGradleElement> androidGradleElements = new();

    public AndroidGradleElement[] AndroidGradleElements => androidGradleElements.ToArray();

    public AndroidManifestElement[] AndroidManifestElements
    {
        get => androidManifestElements;
        set => androidManifestElements = value ?? [];
    }

    public bool IsUseStartGradleElements
    {
        get => isUseStartGradleElements;
        set => isUseStartGradleElements = value;
    }

    public void SetKeysToManifest(string[] keys)
    {
        foreach (var element in androidManifestElements) element?.SetValues(keys);
    }

    /// <summary>
    /// Only the script lines are dropped; manifest elements and the start flag stay.
    /// </summary>
    public void Reset() => androidGradleElements = new List<AndroidGradleElement>();

    public void AddGradleElements(AndroidGradleTagType tagType, IEnumerable<string> elements)
    {
        foreach (var text in elements) androidGradleElements.Add(new AndroidGradleElement(tagType, text));
    }
}
