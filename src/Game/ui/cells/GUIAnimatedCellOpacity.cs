using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>Fades the interface graphics of its element: each alpha is its authored alpha times the factor.</summary>
public class GUIAnimatedCellOpacity : GuiAnimatedCellFactor
{
    /// <summary>The graphics faded when they are not found automatically (every graphic under the element, inactive ones too).</summary>
    public List<Graphic?> affectedGraphics = new();

    // Authored alpha per graphic, recorded once: later animations are relative to it.
    private readonly Dictionary<Graphic, float> graphicsEndOpacityValue = new();

    public IReadOnlyDictionary<Graphic, float> GraphicsEndOpacityValue => graphicsEndOpacityValue;

    protected override void TryInitialize()
    {
        if (isFillGraphicsAutomatically) FindGraphics();
        foreach (var graphic in affectedGraphics)
        {
            if (graphic.IsNull())
            {
                Log.Warning("Nullref on " + CommonUtility.HierarchyPath(GameObject));
                continue;
            }
            graphicsEndOpacityValue.TryAdd(graphic!, graphic!.Color.A);
        }
    }

    public override void PrepareAhead()
    {
        if (isFillGraphicsAutomatically) FindGraphics();
        graphicsEndOpacityValue.EnsureCapacity(affectedGraphics.Count);
    }

    private static readonly List<Graphic> found = new();

    // Every graphic under the element, inactive ones too, into the list it already has.
    private void FindGraphics()
    {
        found.Clear();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        affectedGraphics ??= new List<Graphic?>(found.Count);
        affectedGraphics.Clear();
        for (int i = 0; i < found.Count; i++) affectedGraphics.Add(found[i]);
        found.Clear();
    }

    protected override void SetFactor(float factor)
    {
        foreach (var (graphic, alpha) in graphicsEndOpacityValue)
            if (graphic.IsAlive()) graphic.Color = graphic.Color.WithAlpha(alpha * factor);
    }
}
