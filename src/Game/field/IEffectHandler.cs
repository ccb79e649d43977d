namespace Prismfall.Field;

/// <summary>The idle-effect switch of box obstacles and portals.</summary>
public interface IEffectHandler
{
    void ShowEffect();
    void HideEffect();
}
