/*
 * Offers a list of texts for a field, given directly or gathered by reflection from another type.
 * The constructor taking a type fills the list at once, through the method that can also refresh
 * it later.
 */
using System.Reflection;

namespace Prismfall.Framework;

/// <summary>A text chosen from a list: fixed texts, a class's constant and read-only static texts, or a static method's result.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumAttribute : Attribute
{
    private readonly Type? source;
    private readonly string? methodName;

    public EnumAttribute(params string[] values) => List = values;

    public EnumAttribute(params object[] values) => List = Array.ConvertAll(values, v => v?.ToString() ?? string.Empty);

    public EnumAttribute(Type source, string? methodName = null)
    {
        // Both are stored first because ListForEnum reads them.
        this.source = source;
        this.methodName = methodName;
        List = Array.Empty<string>();
        ListForEnum();
    }

    public string[] List { get; private set; }

    public void ListForEnum()
    {
        if (source is null) return;
        if (methodName is null)
        {
            var texts = new List<string>();
            // Constants and read-only fields pass, an ordinary static string does not, and a null
            // value is dropped.
            foreach (var f in source.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.FieldType == typeof(string) && (f.IsLiteral || f.IsInitOnly) && f.GetValue(null) is string s) texts.Add(s);
            List = texts.ToArray();
            return;
        }
        var m = source.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
        // A missing method or another result type keeps the previous List.
        if (m?.Invoke(null, null) is IEnumerable<string> result) List = result.ToArray();
    }
}
