namespace Prismfall.Framework;

/// <summary>Once per frame, after every per-frame update.</summary>
public interface ILateUpdatable
{
    void CustomLateUpdate(float deltaTime);
}
