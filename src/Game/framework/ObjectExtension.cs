namespace Prismfall.Framework;

/// <summary>
/// The destroyed-object test for values held as <c>object</c> or as an interface. For engine objects the engine's own
/// <see cref="EngineObjectExtensions.IsNull"/> is the more specific overload, so code that imports both namespaces
/// binds to it without ambiguity; both give the same answer.
/// </summary>
public static class ObjectExtension
{
    public static bool IsNull(this object? obj) => obj is null || (obj is EngineObject e && e.IsDestroyed);
}
