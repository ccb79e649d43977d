using System.Text.Json;
using System.Text.Json.Nodes;
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Engine;

namespace Prismfall.ContentBuilder;

/// <summary>One template the content registry links: its dictionary and key there, and the template's path.</summary>
public sealed record TemplateLink(string Dictionary, string Key, string TemplatePath)
{
    /// <summary>The project path that the "guids" map gives for the template.</summary>
    public string ProjectPath => $"{ContentBuild.ProjectPrefix}Resources/{TemplatePath}{TemplateLinks.TemplateExtension}";

    public string Guid => ContentBuild.GuidFor("template", TemplatePath);
}

/// <summary>
/// The templates the content registry (Resources/ContentStorage.json) links: the level template, one bomb template
/// per row of the bomb table, the three in-game backgrounds and the popup templates. The builder writes their registry
/// entries and their identifiers in the "guids" map, and
/// refuses a link whose template is not registered or a registry identifier the map does not hold.
/// </summary>
public static class TemplateLinks
{
    public const string RegistryFile = "Resources/ContentStorage.json";
    public const string TemplateExtension = ".prefab";
    public const string LevelsDictionary = "levels";
    public const string BombsDictionary = "bombPrefabs";
    public const string BackgroundsDictionary = "backgrounds";
    public const string PopupsDictionary = "guiPopups";
    public const string PrefabsDictionary = "prefabs";
    public const string ShopItemsDictionary = "guiShopItems";

    public static List<TemplateLink> Of(IReadOnlyList<BombRow> bombRows)
    {
        // The paths the game registers, as it registers them when it boots.
        AppContent.Register();
        BombContent.Register();
        Prismfall.Fx.FxContent.Register();
        var links = new List<TemplateLink> { new(LevelsDictionary, nameof(LevelType.Common), AppContent.LevelPath) };
        foreach (var row in bombRows)
            links.Add(new(BombsDictionary, row.Type.ToString(), row.TemplatePath));
        links.Add(new(PrefabsDictionary, nameof(CustomPrefabType.Trail), BombContent.TrailPath));
        foreach (var type in new[] { BackgroundType.Violet, BackgroundType.Blue, BackgroundType.Green })
            links.Add(new(BackgroundsDictionary, type.ToString(), Prismfall.Fx.BackgroundContent.PathOf(type)));
        foreach (var (type, path) in UiContent.PopupTemplates)
            links.Add(new(PopupsDictionary, type.ToString(), path));
        links.Add(new(ShopItemsDictionary, nameof(GuiShopItemType.FreeGems), EconomyContent.FreeGemsCellPath));
        foreach (var link in links)
            if (!TemplateRegistry.IsRegistered(link.TemplatePath))
                throw new SourceException($"{link.Dictionary} '{link.Key}' names the template '{link.TemplatePath}', which is not registered");
        var paths = new HashSet<string>();
        foreach (var link in links)
            if (!paths.Add(link.Dictionary + "/" + link.Key)) throw new SourceException($"{link.Dictionary} '{link.Key}' is linked twice");
        return links;
    }

    /// <summary>Whether a "guids" entry is one of the builder's template entries (rebuilt on every run).</summary>
    public static bool IsTemplateEntry(string projectPath)
        => projectPath.StartsWith($"{ContentBuild.ProjectPrefix}Resources/", StringComparison.Ordinal)
           && projectPath.EndsWith(TemplateExtension, StringComparison.Ordinal);

    /// <summary>
    /// The registry with the linked dictionaries rewritten in the links' order; an entry that was there keeps its other
    /// fields (the pool flags), every other key of the file stays as it is.
    /// </summary>
    public static byte[] Registry(string path, IReadOnlyList<TemplateLink> links)
    {
        JsonObject root;
        try
        {
            root = (File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : new JsonObject())
                   ?? throw new SourceException($"{path} is not a JSON object");
        }
        catch (JsonException ex)
        {
            throw new SourceException($"{path} is not JSON ({ex.Message}); fix or delete it");
        }
        foreach (var group in links.GroupBy(l => l.Dictionary))
        {
            var before = root[group.Key] as JsonObject;
            var rebuilt = new JsonObject();
            foreach (var link in group)
            {
                var entry = before?[link.Key] is JsonObject kept ? (JsonObject)kept.DeepClone() : new JsonObject();
                entry["link"] = new JsonObject { ["assetGUID"] = link.Guid };
                // Bombs are made and ended all through a level: a new bomb type starts pooled like the others.
                entry["shouldUsePool"] ??= link.Dictionary == BombsDictionary;
                entry["preInstantiateCount"] ??= 0;
                rebuilt[link.Key] = entry;
            }
            root[group.Key] = rebuilt;
        }
        return ContentBuild.Json(root);
    }

    /// <summary>Every identifier the registry names must be in the map: a link the map does not hold loads nothing.</summary>
    public static void CheckResolved(byte[] registry, IReadOnlyDictionary<string, string> guids)
    {
        var missing = new List<string>();
        Walk(JsonNode.Parse(registry), "", missing, guids);
        if (missing.Count > 0) throw new SourceException($"{RegistryFile} links identifiers the \"guids\" map does not hold: {string.Join(", ", missing)}");
    }

    private static void Walk(JsonNode? node, string where, List<string> missing, IReadOnlyDictionary<string, string> guids)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "assetGUID" && value?.GetValueKind() == JsonValueKind.String)
                    {
                        var guid = value.GetValue<string>();
                        if (guid.Length > 0 && !guids.ContainsKey(guid)) missing.Add($"{where.TrimStart('/')} {guid}");
                    }
                    else Walk(value, where + "/" + key, missing, guids);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Walk(a[i], $"{where}/{i}", missing, guids);
                break;
        }
    }
}
