namespace Prismfall.Framework;

/// <summary>Called by the owner when the object's work ends; undoes what Initialize set up.</summary>
public interface IDeinitializable
{
    void Deinitialize();
}
