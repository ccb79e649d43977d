namespace Prismfall.Fx;

/// <summary>How many copies of a named effect are made ahead, so play does not clone while it runs.</summary>
public class EffectPrefill
{
    public string name = string.Empty;
    public int preInstantiateCount;
}
