namespace Prismfall.Framework;

/// <summary>The canvas match value for one screen width-to-height ratio; the type keeps the name the authored
/// canvas settings use.</summary>
[Serializable]
public class MatchValueByAspectContainer
{
    public float aspect;
    public float matchValue;
    public string comment = "";
}
