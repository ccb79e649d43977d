using Prismfall.App;
using Prismfall.Fx;

namespace Prismfall.Map;

// Until the map's transitions drive them, the map shows the in-game background of the level being run behind it:
// one layer per background type, made on first use and kept, the others hidden.
public partial class GlobalMap
{
    [NonSerialized] private readonly Dictionary<BackgroundType, BackgroundAnimation> inGameBackgrounds = new();

    /// <summary>The background layer shown behind the level, if any.</summary>
    public BackgroundAnimation? InGameBackground { get; private set; }

    /// <summary>Shows the layer of the type (made and initialised the first time) and hides the others.</summary>
    public BackgroundAnimation? PrepareInGameBackground(BackgroundType type)
    {
        if (!inGameBackgrounds.TryGetValue(type, out var layer) || layer.IsNull())
        {
            layer = CreateBackground(type);
            if (layer is null) return InGameBackground;
            inGameBackgrounds[type] = layer;
        }
        foreach (var (other, otherLayer) in inGameBackgrounds)
            if (other != type && !otherLayer.IsNull()) otherLayer.GameObject.SetActive(false);
        layer.GameObject.SetActive(true);
        layer.Show();
        return InGameBackground = layer;
    }

    private BackgroundAnimation? CreateBackground(BackgroundType type)
    {
        var template = ContentStorage.Instance?.PrefabByType(type);
        if (template is null) return null;
        var go = Instantiate(template, Transform, false);
        var layer = go.GetComponent<BackgroundAnimation>();
        if (layer is null)
        {
            Destroy(go);
            return null;
        }
        layer.Initialize();
        layer.SetupInitialPosition();
        return layer;
    }
}
