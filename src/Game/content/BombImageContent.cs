using Prismfall.Bombs;
using Prismfall.Controls;

namespace Prismfall.Content;

/// <summary>
/// The images of bombs flying to the HUD, one template per launched bomb type under "Prefabs/Controls/BombImages/":
/// the bomb's own picture over a soft glow of its colour. The trail is the effect the image starts itself.
/// </summary>
public static class BombImageContent
{
    public const string PathPrefix = "Prefabs/Controls/BombImages/";
    // Above the bombs (50) and the bubbles, below the tutorial finger (60).
    public const int ImageSortingOrder = 56;
    private const float Diameter = 84f;

    private static bool registered;

    public static string PathOf(BombType type) => PathPrefix + type;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        BombContent.Register();
        foreach (var row in BombContent.Rows)
        {
            if (!row.IsLaunched || row.IsSmall) continue;
            var r = row;
            TemplateRegistry.Register(PathOf(r.Type), () => Build(r));
        }
    }

    /// <summary>The image templates in the order the content factory searches them.</summary>
    public static List<BoosterBombView> Images()
    {
        Register();
        var list = new List<BoosterBombView>();
        foreach (var row in BombContent.Rows)
            if (row.IsLaunched && !row.IsSmall && Resources.Load<GameObject>(PathOf(row.Type))?.GetComponent<BoosterBombView>() is { } view) list.Add(view);
        return list;
    }

    private static GameObject Build(BombRow row)
    {
        var root = GameObject.CreateTemplate("BombImage" + row.Type);
        var view = root.AddComponent<BoosterBombView>();
        view.bombType = row.Type;
        var picture = BombContent.Child(root, "Picture");
        var glow = BombContent.Child(picture, "Glow");
        BombContent.AddSprite(glow, ProceduralArt.Get("Glow"), row.Look.Color.WithAlpha(0.35f), Diameter * 1.6f, Diameter * 1.6f, ImageSortingOrder - 1);
        BombContent.AddPicture(picture, row.Look, Diameter, ImageSortingOrder);
        view.imagesParentTransform = picture.Transform;
        view.trailEffectTransform = root.Transform;
        return root;
    }
}
