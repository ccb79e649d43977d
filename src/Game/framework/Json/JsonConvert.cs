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
            CouldNotWrite(value, ex);
            return null;
        }
    }

    /// <summary>Appends the value's JSON to a kept builder; false, with the builder as it was, when it cannot be written.</summary>
    public static bool SerializeInto(System.Text.StringBuilder into, object? value)
    {
        int start = into.Length;
        try
        {
            Json.SerializeInto(into, value);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            into.Length = start;
            CouldNotWrite(value, ex);
            return false;
        }
    }

    private static void CouldNotWrite(object? value, Exception ex)
        => Log.Warning($"JSON: could not write a {value?.GetType().Name ?? "null"}: {ex.Message}");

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

