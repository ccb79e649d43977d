using System.Globalization;
using System.Text.Json;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// Remote values put in place of the defaults for testing: <c>remote_settings.json</c> in the data folder, one JSON
/// object of keys and values (texts, numbers or booleans). No file is the normal case. A damaged file costs itself,
/// a bad entry only itself, each with one warning.
/// </summary>
public static class RemoteSettingsOverride
{
    public const string FileName = "remote_settings.json";

    public static string FilePath => Path.Combine(DataPaths.DataDirectory, FileName);

    public static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not one JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var value = entry.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String: values[entry.Name] = value.GetString() ?? string.Empty; break;
                    case JsonValueKind.Number: values[entry.Name] = value.GetRawText(); break;
                    case JsonValueKind.True: values[entry.Name] = "true"; break;
                    case JsonValueKind.False: values[entry.Name] = "false"; break;
                    default:
                        CustomDebug.LogWarning($"Remote settings override: '{entry.Name}' is not a text, number or boolean and is left out");
                        break;
                }
            }
            CustomDebug.Log(string.Create(CultureInfo.InvariantCulture, $"Remote settings override: {values.Count} values from {path}"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            CustomDebug.LogWarning($"Remote settings override '{path}' is unreadable ({ex.Message}); the defaults are used");
            values.Clear();
        }
        return values;
    }
}
