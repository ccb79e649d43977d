/*
 * Turns the text of sounds.json into WAV files, a playback table and one linking container per
 * category, all appended to the caller's list of output files. Build is the entry point: it
 * collects the instruments, has WithInstruments merge them into each sound, parses the result into
 * a SoundDefinition and renders the definitions in parallel. Entries are added only once every
 * sound has parsed and rendered, so bad source throws before the list changes. Source order is
 * kept in the WAV entries, the table and the containers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.ContentBuilder.Audio;

/// <summary>A built sound, for the report and the tests.</summary>
public sealed record BuiltSound(string Name, string Guid, SoundDefinition Definition, float[] Samples, int Rate);

/// <summary>
/// content/src/sounds.json made into the game's sounds: a 16-bit mono WAV per sound under Resources/Sounds, the
/// table of how each plays, the three category containers that link them, and the sounds' "guids" entries.
/// </summary>
public static class SoundBuild
{
    public const string SourceFile = "sounds.json";
    public const string SoundFolder = "Resources/" + SoundContent.Folder;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string ProjectPath(string name) => $"{ContentBuild.ProjectPrefix}{SoundFolder}/{name}.prefab";

    public static List<BuiltSound> Build(string sourceText, List<OutputFile> files)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(sourceText, ReadOptions); }
        catch (JsonException ex) { throw new SourceException($"{SourceFile} is not JSON: {ex.Message}"); }
        var root = doc.RootElement;
        // One rate serves the whole build: each sound renders at it and each WAV is encoded with
        // it.
        int rate = (int)SourceReader.Number(root, "rate", 22050, SourceFile);
        if (rate is not (22050 or 44100)) throw new SourceException($"{SourceFile}: 'rate' is 22050 or 44100");

        var instruments = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        // Instruments are optional. If a name appears twice, the later entry replaces the earlier
        // one.
        if (SourceReader.Object(root, "instruments", SourceFile) is { } inst)
            foreach (var property in inst.EnumerateObject())
                instruments[property.Name] = JsonNode.Parse(property.Value.GetRawText()) as JsonObject
                    ?? throw new SourceException($"{SourceFile}: instrument '{property.Name}' is not an object");

        var definitions = new List<SoundDefinition>();
        // Names must be unique because the WAV path and the GUID are both derived from the name.
        // The comparison is case-sensitive.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in SourceReader.Array(root, "sounds", SourceFile))
        {
            // Instruments are merged in before parsing, so SoundDefinition and SoundLayer need no
            // knowledge of them.
            var def = SoundDefinition.Parse(WithInstruments(e, instruments));
            if (!names.Add(def.Name)) throw new SourceException($"sound '{def.Name}' is given twice");
            definitions.Add(def);
        }
        // Each sound depends on nothing but its own source, so they render side by side; the output keeps the source order.
        var rendered = new float[definitions.Count][];
        // Each iteration writes only its own slot of the array, so no lock is needed.
        Parallel.For(0, definitions.Count, i => rendered[i] = definitions[i].Render(rate));
        var built = new List<BuiltSound>();
        for (int i = 0; i < definitions.Count; i++)
        {
            var def = definitions[i];
            built.Add(new BuiltSound(def.Name, ContentBuild.GuidFor("sound", def.Name), def, rendered[i], rate));
            files.Add(new OutputFile($"{SoundFolder}/{def.Name}.wav", AudioClip.EncodeWav(rendered[i], 1, rate)));
        }

        var table = new JsonArray();
        foreach (var s in built)
            table.Add(new JsonObject
            {
                ["name"] = s.Name,
                ["volume"] = s.Definition.Volume,
                ["pitch"] = s.Definition.Pitch,
                ["minSecondsBetweenSimilarPlay"] = s.Definition.MinInterval,
                ["shouldIgnoreSourcesLimit"] = s.Definition.IgnoreLimit,
            });
        files.Add(new OutputFile($"Resources/{SoundContent.ConfigTablePath}.json", ContentBuild.Json(new JsonObject { ["sounds"] = table })));

        // These category names must match SoundDefinition.Categories; one added there but not here
        // would pass parsing yet be linked by no container. A category without sounds still gets
        // its file, with an empty list.
        foreach (var (category, path) in new[] { ("UI", SoundContent.UIContainerPath), ("InGame", SoundContent.InGameContainerPath), ("Music", SoundContent.MusicContainerPath) })
        {
            var links = new JsonArray();
            foreach (var s in built.Where(b => b.Definition.Category == category)) links.Add(new JsonObject { ["assetGUID"] = s.Guid });
            files.Add(new OutputFile($"Resources/{path}.json", ContentBuild.Json(new JsonObject { ["soundConfigsAssetsLink"] = links })));
        }
        return built;
    }

    /// <summary>
    /// Layers (and score voices) that say "use": "name" start from that instrument's fields; their own fields win.
    /// </summary>
    private static JsonElement WithInstruments(JsonElement sound, Dictionary<string, JsonObject> instruments)
    {
        // A JsonElement is read-only, so the sound is copied into an editable node tree, changed
        // there and parsed back.
        var node = JsonNode.Parse(sound.GetRawText())!;
        Resolve(node);
        return JsonDocument.Parse(node.ToJsonString()).RootElement.Clone();

        void Resolve(JsonNode? n)
        {
            if (n is JsonArray array)
            {
                foreach (var item in array) Resolve(item);
                return;
            }
            if (n is not JsonObject obj) return;
            if (obj["use"] is JsonValue use && use.TryGetValue<string>(out var name))
            {
                if (!instruments.TryGetValue(name, out var instrument)) throw new SourceException($"unknown instrument '{name}'");
                obj.Remove("use");
                // The merge is shallow: a layer with its own "env" replaces the instrument's whole
                // "env". For example, instrument {wave: saw, gain: 0.5} under a layer with gain 1
                // gives saw at gain 1. Values are cloned because a JsonNode can have only one
                // parent and the instrument is reused.
                foreach (var (key, value) in instrument)
                    if (!obj.ContainsKey(key)) obj[key] = value?.DeepClone();
            }
            // The walk goes down after the merge, so objects copied from the instrument are
            // visited too.
            foreach (var (_, value) in obj.ToList()) Resolve(value);
        }
    }
}
