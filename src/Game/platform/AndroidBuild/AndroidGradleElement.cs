namespace Prismfall.Platform.AndroidBuild;

/// <summary>One line for the phone build's script and the tag it goes under.</summary>
[Serializable]
public sealed class AndroidGradleElement
{
    public AndroidGradleTagType type;
    public string additionalText = string.Empty;

    public AndroidGradleElement() { }

    public AndroidGradleElement(AndroidGradleTagType type, string additionalText)
    {
        this.type = type;
        this.additionalText = additionalText;
    }
}
