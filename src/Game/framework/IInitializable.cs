namespace Prismfall.Framework;

/// <summary>Called once by the owner after the object exists and before its first tick.</summary>
public interface IInitializable
{
    void Initialize();
}

