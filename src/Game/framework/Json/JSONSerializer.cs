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

    private StringBuilder builder = null!;
    private int depth;
    // A writer not in use on this thread: a run inside a run (a converter's) makes its own.
    [ThreadStatic] private static JSONSerializer? idle;

    private JSONSerializer() { }

    public static string Serialize(object? obj)
    {
        var text = new StringBuilder();
        SerializeInto(text, obj);
        return text.ToString();
    }

    /// <summary>
    /// Appends the value's JSON to a builder the caller keeps. A table of texts, numbers and flags (an analytics
    /// event's parameters) is written without allocating.
    /// </summary>
    public static void SerializeInto(StringBuilder into, object? obj)
    {
        var s = idle ?? new JSONSerializer();
        idle = null;
        s.builder = into;
        s.depth = 0;
        try { s.SerializeValue(obj); }
        finally
        {
            SerializeEnumAsString = false;
            s.builder = null!;
            idle = s;
        }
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
        // The common table walked in the same order without boxing each entry.
        if (dict is Dictionary<string, object> table)
        {
            foreach (var (key, value) in table)
            {
                if (!first) builder.Append(',');
                first = false;
                SerializeValue(key);
                builder.Append(':');
                SerializeValue(value);
            }
        }
        else
        {
            foreach (DictionaryEntry e in dict)
            {
                if (!first) builder.Append(',');
                first = false;
                SerializeValue(e.Key);
                builder.Append(':');
                SerializeValue(e.Value);
            }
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
                    else AppendFormatted(builder.Append("\\u"), (int)c, "x4");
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
            case float f: AppendFloat(f); return;
            case double d: AppendDouble(d); return;
            case decimal m: AppendDouble((double)m); return;
            case int or uint or long or ulong or short or ushort or byte or sbyte:
                AppendFormatted(builder, (ISpanFormattable)value, default);
                return;
            case Enum e:
                if (SerializeEnumAsString) SerializeString(e.ToString());
                else AppendFormatted(builder, EnumNumber(e), default);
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

    // The number as an int, read from the box as its underlying type: converting it would box it again.
    private static int EnumNumber(Enum e) => Type.GetTypeCode(e.GetType()) switch
    {
        TypeCode.Int32 => (int)(object)e,
        TypeCode.UInt32 => unchecked((int)(uint)(object)e),
        TypeCode.Int16 => (short)(object)e,
        TypeCode.UInt16 => (ushort)(object)e,
        TypeCode.Byte => (byte)(object)e,
        TypeCode.SByte => (sbyte)(object)e,
        TypeCode.Int64 => unchecked((int)(long)(object)e),
        _ => unchecked((int)Convert.ToInt64(e, CultureInfo.InvariantCulture)),
    };

    // Numbers are formatted into the stack and appended: a number written makes no text of its own.
    private static void AppendFormatted<T>(StringBuilder into, T value, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> text = stackalloc char[64];
        if (value.TryFormat(text, out int length, format, CultureInfo.InvariantCulture)) into.Append(text[..length]);
        else into.Append(value.ToString(format.ToString(), CultureInfo.InvariantCulture));
    }

    /// <summary>7 significant digits, or 9 when 7 do not read back as the same float.</summary>
    private void AppendFloat(float f)
    {
        if (float.IsNaN(f)) { builder.Append("NaN"); return; }
        if (float.IsPositiveInfinity(f)) { builder.Append("Infinity"); return; }
        if (float.IsNegativeInfinity(f)) { builder.Append("-Infinity"); return; }
        var inv = CultureInfo.InvariantCulture;
        Span<char> text = stackalloc char[64];
        f.TryFormat(text, out int length, "G7", inv);
        if (float.Parse(text[..length], NumberStyles.Float, inv) != f) f.TryFormat(text, out length, "G9", inv);
        builder.Append(text[..length]);
    }

    /// <summary>15 significant digits, or 17 when 15 do not read back as the same double.</summary>
    private void AppendDouble(double d)
    {
        if (double.IsNaN(d)) { builder.Append("NaN"); return; }
        if (double.IsPositiveInfinity(d)) { builder.Append("Infinity"); return; }
        if (double.IsNegativeInfinity(d)) { builder.Append("-Infinity"); return; }
        var inv = CultureInfo.InvariantCulture;
        Span<char> text = stackalloc char[64];
        d.TryFormat(text, out int length, "G15", inv);
        if (double.Parse(text[..length], NumberStyles.Float, inv) != d) d.TryFormat(text, out length, "G17", inv);
        builder.Append(text[..length]);
    }
}
