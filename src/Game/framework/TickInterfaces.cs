namespace Prismfall.Framework;

/// <summary>Called once by the owner after the object exists and before its first tick.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Called by the owner when the object's work ends; undoes what Initialize set up.</summary>
public interface IDeinitializable
{
    void Deinitialize();
}

/// <summary>Once per frame, with the frame's scaled delta in seconds.</summary>
public interface IUpdatable
{
    void CustomUpdate(float deltaTime);
}

/// <summary>Once per physics step, with the step's delta.</summary>
public interface IFixedUpdatable
{
    void CustomFixedUpdate(float deltaTime);
}

/// <summary>Once per frame, after every per-frame update.</summary>
public interface ILateUpdatable
{
    void CustomLateUpdate(float deltaTime);
}
