namespace Prismfall.Field;

/// <summary>An object whose idle effect is chosen by name after it was made.</summary>
public interface IEffectInitializable
{
    void InitializeEffectName(string name);
}
