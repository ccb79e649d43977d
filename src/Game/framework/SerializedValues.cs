/*
 * Keeps values in a form that can be saved and rebuilds them later, as JSON text or in typed
 * slots. Setting JSONSerializedValue.Value writes the text and the type name together; after a
 * read, OnAfterDeserialize puts a stored name through SafeTypeResolver before the text becomes an
 * object. SerializedValue keeps its value in the slot its parameterType selects, so the kind has
 * to be set before the value. For whole objects, SerializeUtility.DiffFields compares marked
 * fields by their JSON and returns SerializedField entries, and ApplyValue writes one entry into
 * an object, finding the field through GetDeepField.
 */
using System.Numerics;
using System.Reflection;
using Prismfall.Framework.Json;

namespace Prismfall.Framework;

/// <summary>Any value kept as JSON text plus its type name; the type is resolved safely when read back.</summary>
[Serializable]
public class JSONSerializedValue
{
    public string json = string.Empty;
    public string type = string.Empty;

    [NonSerialized] private object? _value;
    [NonSerialized] private readonly Type expectedBase;

    public JSONSerializedValue() : this(typeof(object)) { }

    /// <param name="expectedBase">The only kind of value this holder may come back as.</param>
    public JSONSerializedValue(Type expectedBase) => this.expectedBase = expectedBase;

    public object? Value
    {
        get => _value;
        set
        {
            _value = value;
            // The full name of the runtime type, without its own assembly, so reading it back
            // relies on ResolveType to search for it. For null the name is empty.
            type = value?.GetType().FullName ?? string.Empty;
            json = JsonConvert.SerializeObject(value) ?? string.Empty;
        }
    }

    /// <summary>Before the holder is written: the text follows the live value.</summary>
    public void OnBeforeSerialize()
    {
        // A null live value leaves the text alone, so a value whose type was refused on reading
        // keeps its stored text and type name when the holder is written again.
        if (_value is not null) json = JsonConvert.SerializeObject(_value) ?? string.Empty;
    }

    /// <summary>After the holder is read: the live value from the text. An unknown or refused type leaves it unset.</summary>
    public void OnAfterDeserialize()
    {
        if (string.IsNullOrEmpty(json)) return;
        Type target;
        if (string.IsNullOrEmpty(type)) target = typeof(object);
        else
        {
            var resolved = SafeTypeResolver.Resolve(type, expectedBase);
            if (resolved is null)
            {
                CustomDebug.LogWarning("Serialized value of type '" + type + "' refused: not a type of the game's data");
                return;
            }
            target = resolved;
        }
        var read = JsonConvert.DeserializeObject(json, target);
        if (read is not null) Value = read;
    }
}

/// <summary>
/// Turns type names found in data into types, but only types the game's data may hold: the game's own types that
/// derive from the expected base, the plain value kinds, and lists, dictionaries and arrays of those. Anything else
/// (an arbitrary library type whose construction could do anything) is refused.
/// </summary>
public static class SafeTypeResolver
{
    private static readonly Type[] plainTypes =
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
        typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string), typeof(DateTime),
        typeof(TimeSpan), typeof(Guid), typeof(object), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
    };

    private static readonly Type[] containers = { typeof(List<>), typeof(Dictionary<,>), typeof(Nullable<>) };

    public static Type? Resolve(string name, Type expectedBase)
    {
        Type? t;
        // The name of a List of int arrives in pieces: the outer name has no assembly and goes
        // straight to ResolveType, while the argument names its assembly and passes
        // ResolveAssembly first. Some malformed names throw even with throwOnError off, hence the
        // catch that turns them into null.
        try { t = Type.GetType(name, ResolveAssembly, ResolveType, throwOnError: false); }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
        return t is not null && IsAllowed(t) && expectedBase.IsAssignableFrom(t) ? t : null;
    }

    public static bool IsAllowed(Type t)
    {
        // Arrays are judged by their element type, level by level: int[][] passes through int[] to
        // int, while int[,] fails on its rank.
        if (t.IsArray) return t.GetArrayRank() == 1 && IsAllowed(t.GetElementType()!);
        if (t.IsGenericType)
        {
            // The generic definition and each argument must pass. A Dictionary of string to List
            // of int is accepted through string, then the List, then int; one refused argument
            // refuses the whole type.
            if (Array.IndexOf(containers, t.GetGenericTypeDefinition()) < 0 && !IsGameAssembly(t.Assembly)) return false;
            foreach (var a in t.GetGenericArguments()) if (!IsAllowed(a)) return false;
            return true;
        }
        if (Array.IndexOf(plainTypes, t) >= 0) return true;
        // An enum passes whatever assembly declares it: its value is only a number, with no
        // constructor to run.
        if (t.IsEnum) return true;
        return IsGameAssembly(t.Assembly) && !typeof(Delegate).IsAssignableFrom(t);
    }

    private static bool IsGameAssembly(Assembly a) => a.GetName().Name?.StartsWith("Prismfall", StringComparison.Ordinal) == true;

    private static Assembly? ResolveAssembly(AssemblyName name)
    {
        // Looks only among assemblies already loaded, so a name found in data loads none here. A
        // match on the simple name alone is enough, so a differing version still resolves.
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (AssemblyName.ReferenceMatchesDefinition(name, a.GetName()) || a.GetName().Name == name.Name) return a;
        return null;
    }

    private static Type? ResolveType(Assembly? assembly, string name, bool ignoreCase)
    {
        if (assembly is not null) return assembly.GetType(name, false, ignoreCase);
        // No assembly named: the framework's own module first, then the game's, then the base library.
        var own = typeof(SafeTypeResolver).Assembly.GetType(name, false, ignoreCase);
        if (own is not null) return own;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsGameAssembly(a)) continue;
            var t = a.GetType(name, false, ignoreCase);
            if (t is not null) return t;
        }
        return typeof(object).Assembly.GetType(name, false, ignoreCase);
    }
}

/// <summary>
/// The numbers start at 1, so a fresh SerializedValue holds 0, which matches no kind. Vector4 and
/// the kinds from Rect on have no slot in SerializedValue, whose Value reads null for them.
/// </summary>
public enum SerializedType
{
    Boolean = 1,
    Integer = 2,
    Float = 3,
    String = 4,
    ObjectReference = 5,
    Vector2 = 6,
    Vector3 = 7,
    Vector4 = 8,
    Rect = 9,
    AnimationCurve = 10,
    Bounds = 11,
    Gradient = 12,
    Quaternion = 13,
    Generic = 14,
}

/// <summary>One value of a few fixed kinds in typed slots.</summary>
[Serializable]
public class SerializedValue
{
    public bool boolValue;
    public int intValue;
    public float floatValue;
    public string stringValue = string.Empty;
    public EngineObject? objectValue;
    public Vector2 vector2Value;
    public Vector3 vector3Value;
    public SerializedType parameterType;
    public string parameterName = string.Empty;

    private static readonly Dictionary<Type, SerializedType> typeDict = new()
    {
        [typeof(bool)] = SerializedType.Boolean,
        [typeof(int)] = SerializedType.Integer,
        [typeof(float)] = SerializedType.Float,
        [typeof(string)] = SerializedType.String,
        [typeof(EngineObject)] = SerializedType.ObjectReference,
        [typeof(Vector2)] = SerializedType.Vector2,
        [typeof(Vector3)] = SerializedType.Vector3,
        [typeof(Enum)] = SerializedType.Integer,
    };

    public SerializedValue() { }

    public SerializedValue(object value, string name)
    {
        parameterName = name;
        SetParameterType(value.GetType());
        Value = value;
    }

    public SerializedValue(Type type, string name)
    {
        parameterName = name;
        SetParameterType(type);
    }

    public void SetParameterType(Type type)
    {
        // Looks up the exact type; one missing from the table, such as double, leaves
        // parameterType as it was.
        if (typeDict.TryGetValue(type, out var kind)) parameterType = kind;
    }

    public object? Value
    {
        get => parameterType switch
        {
            SerializedType.Boolean => boolValue,
            SerializedType.Integer => intValue,
            SerializedType.Float => floatValue,
            SerializedType.String => stringValue,
            SerializedType.ObjectReference => objectValue,
            SerializedType.Vector2 => vector2Value,
            SerializedType.Vector3 => vector3Value,
            _ => null,
        };
        // Stores a value only if its type fits the kind, and converts nothing but enums: an int
        // given to a Float parameter is dropped and floatValue stays. Null clears an object
        // reference and is ignored for the other kinds.
        set
        {
            switch (parameterType)
            {
                case SerializedType.Boolean when value is bool b: boolValue = b; break;
                case SerializedType.Integer when value is int i: intValue = i; break;
                // An enum goes in as its number and comes out of the getter as an int; a number
                // beyond the int range throws OverflowException.
                case SerializedType.Integer when value is Enum e: intValue = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture); break;
                case SerializedType.Float when value is float f: floatValue = f; break;
                case SerializedType.String when value is string s: stringValue = s; break;
                case SerializedType.ObjectReference when value is EngineObject o: objectValue = o; break;
                case SerializedType.ObjectReference when value is null: objectValue = null; break;
                case SerializedType.Vector2 when value is Vector2 v2: vector2Value = v2; break;
                case SerializedType.Vector3 when value is Vector3 v3: vector3Value = v3; break;
            }
        }
    }
}

/// <summary>One field's name and JSON value, applied back by name.</summary>
[Serializable]
public class SerializedField
{
    public string field = string.Empty;
    public string jsonValue = string.Empty;

    public SerializedField() { }

    public SerializedField(string field, string jsonValue)
    {
        this.field = field;
        this.jsonValue = jsonValue;
    }

    public void ApplyValue(object? obj)
    {
        if (obj is null) return;
        var info = SerializeUtility.GetDeepField(obj.GetType(), field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Entries that do not fit the object are skipped without an error: a field name that is
        // not found, a readonly field or a constant.
        if (info is null || info.IsInitOnly || info.IsLiteral) return;
        var value = JsonConvert.DeserializeObject(jsonValue, info.FieldType);
        // Text that reads as null leaves the field's present value.
        if (value is not null && info.FieldType.IsInstanceOfType(value)) info.SetValue(obj, value);
    }
}

/// <summary>Finds, compares and applies marked fields by reflection.</summary>
public static class SerializeUtility
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static FieldInfo? GetDeepField(Type type, string name, BindingFlags flags)
    {
        // A search on the derived type does not return private fields of its bases, so each level
        // is searched by itself; the most derived declaration of a name wins.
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
        // DeclaredOnly keeps inherited fields from being listed again at each level. The derived
        // type's fields come first, an order FindFields relies on.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) result.Add(f);
        return result;
    }

    public static Dictionary<string, object?> FindFields(object target, Type? attribute)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (attribute is null) return result;
        // TryAdd keeps the first field of a name, so where a base and a derived type both mark
        // one, the derived one counts, which is also the one GetDeepField finds.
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
            var now = JsonConvert.SerializeObject(value) ?? string.Empty;
            // Text is compared, so two separate lists with equal contents are no difference; 3
            // against 5 gives an entry with the text 5.
            if (now == (JsonConvert.SerializeObject(before) ?? string.Empty)) continue;
            result.Add(new SerializedField(name, now));
            CustomDebug.Log(name + " : " + value);
        }
        return result;
    }
}
