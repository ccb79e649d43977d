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
            type = value?.GetType().FullName ?? string.Empty;
            json = JsonConvert.SerializeObject(value) ?? string.Empty;
        }
    }

    /// <summary>Before the holder is written: the text follows the live value.</summary>
    public void OnBeforeSerialize()
    {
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

