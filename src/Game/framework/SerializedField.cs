/*
 * Carries one field's new value as text, so that it can be written into another object having a
 * field of that name and a fitting type.
 */
using System.Reflection;
using Prismfall.Framework.Json;

namespace Prismfall.Framework;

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
        // An unknown name is ignored, and readonly and const fields are not written.
        if (info is null || info.IsInitOnly || info.IsLiteral) return;
        var value = JsonConvert.DeserializeObject(jsonValue, info.FieldType);
        // A null result, as from the JSON text null, leaves the field unchanged.
        if (value is not null && info.FieldType.IsInstanceOfType(value)) info.SetValue(obj, value);
    }
}
