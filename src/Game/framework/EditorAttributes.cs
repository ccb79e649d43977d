/*
 * Declares attributes that tag fields, and in some cases properties and methods, with hints.
 * Several are bare markers, others keep a property name or a type as given, and one works out a
 * list of texts by reflection. That list is built while the attribute is constructed and can be
 * rebuilt later through the same method, so its content may change between reads.
 */
using System.Reflection;

namespace Prismfall.Framework;

// Marks for authoring tools: the game's run-time code never reads them.

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class ButtonAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumArrayAttribute(string propertyName, Type enumType) : Attribute
{
    public string PropertyName { get; } = propertyName;
    public Type EnumType { get; } = enumType;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute;

/// <summary>A text chosen from a list: fixed texts, a class's constant and read-only static texts, or a static method's result.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumAttribute : Attribute
{
    private readonly Type? source;
    private readonly string? methodName;

    public EnumAttribute(params string[] values) => List = values;

    /// <summary>
    /// A null entry becomes an empty text, which keeps List as long as the arguments.
    /// </summary>
    public EnumAttribute(params object[] values) => List = Array.ConvertAll(values, v => v?.ToString() ?? string.Empty);

    public EnumAttribute(Type source, string? methodName = null)
    {
        this.source = source;
        this.methodName = methodName;
        // Set before the lookup, so a method that isn't found or returns something else leaves an
        // empty list, not null.
        List = Array.Empty<string>();
        ListForEnum();
    }

    public string[] List { get; private set; }

    /// <summary>
    /// Rebuilds List from source; a list of fixed texts has no source and stays as it was.
    /// </summary>
    public void ListForEnum()
    {
        if (source is null) return;
        if (methodName is null)
        {
            var texts = new List<string>();
            foreach (var f in source.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.FieldType == typeof(string) && (f.IsLiteral || f.IsInitOnly) && f.GetValue(null) is string s) texts.Add(s);
            List = texts.ToArray();
            return;
        }
        // Empty parameter types pick the overload without parameters; private static methods count
        // too.
        var m = source.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
        if (m?.Invoke(null, null) is IEnumerable<string> result) List = result.ToArray();
    }
}

[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class OverrideAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public class PropertyValueAttribute(string propertyName) : Attribute
{
    public string propertyName { get; } = propertyName;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ResourceLinkAttribute(Type? resourceType = null) : Attribute
{
    /// <summary>
    /// No type given means object, so a reader never gets null.
    /// </summary>
    public Type resourceType { get; } = resourceType ?? typeof(object);
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerAttribute(string propertyName) : PropertyValueAttribute(propertyName);

[AttributeUsage(AttributeTargets.Field)]
public sealed class VectorCompactAttribute : Attribute;
