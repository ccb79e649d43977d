using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// Fades mesh renderers inside an interface element through float properties of their own materials: each
/// property becomes the value recorded at initialisation (from the first property) times the factor.
/// </summary>
public class GUIAnimatedCellMeshAlpha : GuiAnimatedCellFactor
{
    /// <summary>Material float properties written; the first is the one recorded.</summary>
    public string[] alphaFactorProperties = [];
    /// <summary>The renderers faded when they are not found automatically (the active mesh renderers under the element).</summary>
    public List<MeshRenderer?> affectedGraphics = new();

    private readonly Dictionary<MeshRenderer, float> graphicsEndOpacityValue = new();

    protected override void TryInitialize()
    {
        if (isFillGraphicsAutomatically)
            affectedGraphics = new List<MeshRenderer?>(GameObject.GetComponentsInChildren<MeshRenderer>());
        if (alphaFactorProperties.Length == 0) return;
        foreach (var renderer in affectedGraphics)
        {
            if (renderer.IsNull())
            {
                Log.Warning("Nullref on " + CommonUtility.HierarchyPath(GameObject));
                continue;
            }
            // The renderer's own material: every renderer gets its copy on first use.
            graphicsEndOpacityValue.TryAdd(renderer!, renderer!.Material.GetFloat(alphaFactorProperties[0]));
        }
    }

    protected override void SetFactor(float factor)
    {
        foreach (var (renderer, value) in graphicsEndOpacityValue)
        {
            if (renderer.IsNull()) continue;
            var material = renderer.Material;
            foreach (var property in alphaFactorProperties) material.SetFloat(property, value * factor);
        }
    }
}
