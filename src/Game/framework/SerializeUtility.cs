/*
 * Records how the marked fields of one object differ from those of another, as names with JSON
 * values. DiffFields runs FindFields on both objects, which gathers fields through GetDeepFields
 * and keeps those bearing the attribute. Each difference becomes a SerializedField, whose
 * ApplyValue finds its target again through GetDeepField.
 */
using System.Reflection;
using Prismfall.Framework.Json;

namespace Prismfall.Framework;

/// <summary>Finds, compares and applies marked fields by reflection.</summary>
public static class SerializeUtility
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static FieldInfo? GetDeepField(Type type, string name, BindingFlags flags)
    {
        // Reflection on a derived type does not return private fields of its bases, so each level
        // is searched; the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }

    public static List<FieldInfo> GetDeepFields(Type type, BindingFlags flags)
    {
        var result = new List<FieldInfo>();
        // DeclaredOnly keeps an inherited field from being listed again at each level below its
        // own.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) result.Add(f);
        return result;
    }

    public static Dictionary<string, object?> FindFields(object target, Type? attribute)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (attribute is null) return result;
        // Derived fields come first, so TryAdd keeps the most derived one when names repeat.
        foreach (var f in GetDeepFields(target.GetType(), InstanceFields))
            if (f.IsDefined(attribute, inherit: true)) result.TryAdd(f.Name, f.GetValue(target));
        return result;
    }

    /// <summary>The marked fields of the instance whose JSON differs from the reference object's.</summary>
    public static List<SerializedField> DiffFields(object original, object instance, Type attribute)
    {
        var result = new List<SerializedField>();
        var reference = FindFields(original, attribute);
        foreach (var (name, value) in FindFields(instance, attribute))
        {
            if (!reference.TryGetValue(name, out var before)) continue;
            // Comparing JSON text makes two separate lists with the same contents count as equal,
            // where a reference comparison would not.
            var now = JsonConvert.SerializeObject(value) ?? string.Empty;
            if (now == (JsonConvert.SerializeObject(before) ?? string.Empty)) continue;
            result.Add(new SerializedField(name, now));
            CustomDebug.Log(name + " : " + value);
        }
        return result;
    }
}
