namespace Prismfall.Framework;

/// <summary>Once per frame, with the frame's scaled delta in seconds.</summary>
public interface IUpdatable
{
    void CustomUpdate(float deltaTime);
}
