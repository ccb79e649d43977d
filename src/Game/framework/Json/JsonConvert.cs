namespace Prismfall.Framework.Json;

/// <summary>
/// The JSON door callers use. It never lets an exception out: malformed, mistyped or too deeply nested text gives
/// null (the default of T) and one log line, because this reader also takes outside input (remote settings, server
/// answers). The text itself is not logged: it may hold something private.
/// </summary>
public static class JsonConvert
{
    public static string? SerializeObject(object? value)
    {
        try { return Json.Serialize(value); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"JSON: could not write a {value?.GetType().Name ?? "null"}: {ex.Message}");
            return null;
        }
    }

    public static T? DeserializeObject<T>(string? text)
    {
        object? result = DeserializeObject(text, typeof(T));
        if (result is null) return default;
        if (result is T t) return t;
        Log.Warning($"JSON: text of {text!.Length} characters is a {result.GetType().Name}, not a {typeof(T).Name}");
        return default;
    }

    public static object? DeserializeObject(string? text, Type type)
    {
        if (text is null) return null;
        try { return Json.Deserialize(text, type); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"JSON: text of {text.Length} characters could not be read as {type.Name}: {ex.Message}");
            return null;
        }
    }
}

