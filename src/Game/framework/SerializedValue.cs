/*
 * Stores a named value in the slot that parameterType selects. The constructors set this tag
 * through SetParameterType, which looks the type up in typeDict, and Value then reads or writes
 * only the matching slot. The tag must be right before Value is assigned, because a value that
 * does not fit it is dropped without an error.
 */
using System.Numerics;

namespace Prismfall.Framework;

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

    /// <summary>
    /// The value must not be null, since its runtime type picks the tag, and the tag must be set
    /// before Value can store anything.
    /// </summary>
    public SerializedValue(object value, string name)
    {
        parameterName = name;
        SetParameterType(value.GetType());
        Value = value;
    }

    /// <summary>
    /// Sets only the tag, so Value starts as the slot's default: 0 for typeof(int), an empty string
    /// for typeof(string).
    /// </summary>
    public SerializedValue(Type type, string name)
    {
        parameterName = name;
        SetParameterType(type);
    }

    public void SetParameterType(Type type)
    {
        // The lookup matches exact types only. An unlisted type leaves the tag as it was; in a new
        // object that is 0, which no kind uses, so Value reads null.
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
        set
        {
            // Slots other than the tagged one keep their contents, so switching the tag back
            // reveals the earlier value.
            switch (parameterType)
            {
                case SerializedType.Boolean when value is bool b: boolValue = b; break;
                case SerializedType.Integer when value is int i: intValue = i; break;
                // An enum is kept as its number and reads back as an int; a number outside the int
                // range throws.
                case SerializedType.Integer when value is Enum e: intValue = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture); break;
                case SerializedType.Float when value is float f: floatValue = f; break;
                case SerializedType.String when value is string s: stringValue = s; break;
                case SerializedType.ObjectReference when value is EngineObject o: objectValue = o; break;
                // Null clears an object reference, but under the other tags it matches no case and
                // changes nothing.
                case SerializedType.ObjectReference when value is null: objectValue = null; break;
                case SerializedType.Vector2 when value is Vector2 v2: vector2Value = v2; break;
                case SerializedType.Vector3 when value is Vector3 v3: vector3Value = v3; break;
            }
        }
    }
}
