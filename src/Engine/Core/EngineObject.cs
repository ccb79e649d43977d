namespace Prismfall.Engine.Core;

/// <summary>
/// Base of everything that lives in the world (objects and their components).
/// A destroyed object stays a readable C# object; test it with <see cref="EngineObjectExtensions.IsNull"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Stable for the life of the object; unique within the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True from the moment Destroy is asked for (the teardown itself may come later in the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => World.Current.Destroy(obj, delaySeconds);

    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyImmediate(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => World.Current.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => World.Current.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var clone = World.Current.Instantiate(original, parent, false);
        var t = clone is GameObject go ? go.Transform : ((Component)(object)clone).Transform;
        t.SetPositionAndRotation(position, rotation);
        return clone;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for null and for an object that was destroyed (or asked to be).</summary>
    public static bool IsNull(this EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Marks a non-public field as authored: Instantiate copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Template data that clones share instead of copying, like an asset: a record, list or curve the game only reads
/// (a picture clones thousands of triangles, each of which kept its own copy of the template's curves).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedByClonesAttribute : Attribute;

/// <summary>Shared data (meshes, materials, sprites, clips...): clones keep the same instance.</summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;
}
