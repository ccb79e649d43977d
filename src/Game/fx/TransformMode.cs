namespace Prismfall.Fx;

/// <summary>How a created effect is placed: not at all, in its parent's space, or in the world.</summary>
public enum TransformMode
{
    None = 0,
    Local = 1,
    World = 2,
}
