namespace Prismfall.Framework;

/// <summary>Once per physics step, with the step's delta.</summary>
public interface IFixedUpdatable
{
    void CustomFixedUpdate(float deltaTime);
}
