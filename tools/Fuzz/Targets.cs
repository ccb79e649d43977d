using System.Text;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework.Json;
using Prismfall.UI.Localisation;

namespace Prismfall.Fuzz;

/// <summary>
/// One target a reader of outside bytes. Each hands the bytes to the reader as the game does and lets only the
/// reader's documented failure pass: anything else escaping is a fault, and the fuzzer keeps the input that did it.
/// </summary>
public static class Targets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        // The store never throws on a file: damage is a log line and a fallback.
        ["settings"] = bytes =>
        {
            var dir = Folder();
            File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), bytes);
            _ = new SettingsStore(dir);
        },
        // The JSON facade answers null for what it cannot read.
        ["json"] = bytes => _ = JsonConvert.DeserializeObject<Dictionary<string, object>>(Text(bytes)),
        // A level file as the game reads it, then its checks, which answer a refusal or repair in place.
        ["level"] = bytes =>
        {
            var level = JsonConvert.DeserializeObject<LevelSettings>(Text(bytes));
            if (level is not null) _ = LevelSettingsCheck.Check(level);
        },
        ["mesh"] = bytes => _ = PictureMeshAsset.TryRead(bytes, out _, out _),
        ["png"] = bytes =>
        {
            try { _ = Png.Decode(bytes); }
            catch (InvalidDataException) { }
        },
        ["wav"] = bytes => _ = AudioClip.FromBytes("fuzz", bytes),
        ["localisation"] = bytes => _ = LocalisationManager.Parse(Text(bytes)),
    };

    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static string? folder;

    // One folder for the whole run: the store reads the file the target wrote there.
    private static string Folder()
    {
        if (folder is not null) return folder;
        folder = Path.Combine(Path.GetTempPath(), "prismfall-fuzz", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
