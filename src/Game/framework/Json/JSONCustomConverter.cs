namespace Prismfall.Framework.Json;

/// <summary>Gives a type its own JSON form (an object tagged with "__type").</summary>
public abstract class JSONCustomConverter
{
    public abstract string TypeName { get; }
    public abstract Type ConvertedType { get; }

    public virtual bool IsCanBeDeserialized(string type) => type == TypeName;
    public virtual bool IsCanBeDeserialized(Type type) => type == ConvertedType;

    /// <summary>The value written in the object's place.</summary>
    public abstract object Serialize(object obj);

    /// <summary>Builds the object from the dictionary the reader produced.</summary>
    public abstract object Deserialize(object obj);

    protected static Dictionary<string, object?> AsDictionary(object obj)
        => obj as Dictionary<string, object?> ?? throw new JsonReadException($"{TypeNameOf(obj)} is not an object");

    private static string TypeNameOf(object? o) => o?.GetType().Name ?? "null";
}
