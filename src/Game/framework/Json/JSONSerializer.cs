using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Prismfall.Framework.Json;

/// <summary>
/// Writes any value as JSON without whitespace: records by their public fields (own before inherited, nulls left
/// out), lists, dictionaries (keys written as values, so integer keys are bare numbers), enumerations as numbers.
/// </summary>
public sealed class JSONSerializer
{
    /// <summary>Writes enumerations by name for one run; every run turns it off again.</summary>
    public static bool SerializeEnumAsString;

    /// <summary>Deepest nesting written; a value that refers to itself stops here instead of overflowing the stack.</summary>
    public const int MaxDepth = 256;

    private readonly StringBuilder builder = new();
    private int depth;

    private JSONSerializer() { }

    public static string Serialize(object? obj)
    {
        try
        {
            var s = new JSONSerializer();
            s.SerializeValue(obj);
            return s.builder.ToString();
        }
        finally { SerializeEnumAsString = false; }
    }

    private void SerializeValue(object? value)
    {
        if (value is null) { builder.Append("null"); return; }
        var converter = Json.ConverterFor(value.GetType());
        if (converter is not null)
        {
            SerializeValue(converter.Serialize(value));
            return;
        }
        switch (value)
        {
            case string s: SerializeString(s); break;
            case bool b: builder.Append(b ? "true" : "false"); break;
            case IList list: SerializeArray(list); break;
            case IDictionary dict: SerializeDictionary(dict); break;
            case char c: SerializeString(c.ToString()); break;
            default: SerializeOther(value); break;
        }
    }

    private void Enter()
    {
        if (++depth > MaxDepth) throw new InvalidOperationException($"value nested deeper than {MaxDepth} (does it refer to itself?)");
    }

    private void SerializeArray(IList list)
    {
        Enter();
        builder.Append('[');
        bool first = true;
        foreach (var e in list)
        {
            if (!first) builder.Append(',');
            first = false;
            SerializeValue(e);
        }
        builder.Append(']');
        depth--;
    }

    private void SerializeDictionary(IDictionary dict)
    {
        Enter();
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry e in dict)
        {
            if (!first) builder.Append(',');
            first = false;
            SerializeValue(e.Key);
            builder.Append(':');
            SerializeValue(e.Value);
        }
        builder.Append('}');
        depth--;
    }

    private void SerializeString(string s)
    {
        builder.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                default:
                    if (c >= 32 && c <= 126) builder.Append(c);
                    else builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        builder.Append('"');
    }

    private void SerializeOther(object value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (value)
        {
            case float f: builder.Append(FormatFloat(f)); return;
            case double d: builder.Append(FormatDouble(d)); return;
            case decimal m: builder.Append(FormatDouble((double)m)); return;
            case int or uint or long or ulong or short or ushort or byte or sbyte:
                builder.Append(((IFormattable)value).ToString(null, inv));
                return;
            case Enum e:
                if (SerializeEnumAsString) SerializeString(e.ToString());
                else builder.Append(unchecked((int)Convert.ToInt64(e, inv)).ToString(inv));
                return;
            case Guid g: SerializeString(g.ToString("D")); return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsPointer) { SerializeString(value.ToString() ?? string.Empty); return; }
        SerializeClass(value, type);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();

    /// <summary>Public instance fields: the type's own in declaration order, then each base type's.</summary>
    private static FieldInfo[] FieldsOf(Type type) => recordFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var b = t; b is not null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            list.AddRange(b.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private void SerializeClass(object value, Type type)
    {
        Enter();
        builder.Append('{');
        bool first = true;
        foreach (var field in FieldsOf(type))
        {
            var v = field.GetValue(value);
            if (v is null) continue;
            if (!first) builder.Append(',');
            first = false;
            SerializeString(field.Name);
            builder.Append(':');
            SerializeValue(v);
        }
        builder.Append('}');
        depth--;
    }

    /// <summary>7 significant digits, or 9 when 7 do not read back as the same float.</summary>
    internal static string FormatFloat(float f)
    {
        var inv = CultureInfo.InvariantCulture;
        if (float.IsNaN(f)) return "NaN";
        if (float.IsPositiveInfinity(f)) return "Infinity";
        if (float.IsNegativeInfinity(f)) return "-Infinity";
        var s = f.ToString("G7", inv);
        if (float.Parse(s, NumberStyles.Float, inv) != f) s = f.ToString("G9", inv);
        return s;
    }

    /// <summary>15 significant digits, or 17 when 15 do not read back as the same double.</summary>
    internal static string FormatDouble(double d)
    {
        var inv = CultureInfo.InvariantCulture;
        if (double.IsNaN(d)) return "NaN";
        if (double.IsPositiveInfinity(d)) return "Infinity";
        if (double.IsNegativeInfinity(d)) return "-Infinity";
        var s = d.ToString("G15", inv);
        if (double.Parse(s, NumberStyles.Float, inv) != d) s = d.ToString("G17", inv);
        return s;
    }
}
