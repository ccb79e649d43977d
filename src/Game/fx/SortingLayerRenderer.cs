/*
 * Awake copies the two authored fields to the renderer, and from then on the property setters keep
 * field and renderer in step; writing a field directly after that leaves the renderer unchanged.
 */
namespace Prismfall.Fx;

/// <summary>Gives the renderer on its object an authored sorting layer and order when it wakes.</summary>
public class SortingLayerRenderer : Behaviour
{
    public int sortingLayerID;
    public int sortingOrder;

    [NonSerialized] private Renderer? cachedRenderer;

    public int SortingLayerID
    {
        get => sortingLayerID;
        set
        {
            sortingLayerID = value;
            // Before Awake has found the renderer only the field changes, and Awake applies it
            // then.
            if (cachedRenderer.IsAlive()) cachedRenderer!.SortingLayerID = value;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (cachedRenderer.IsAlive()) cachedRenderer!.SortingOrder = value;
        }
    }

    protected override void Awake()
    {
        cachedRenderer = GetComponent<Renderer>();
        // The setters use this one lookup, so a renderer added later gets neither value.
        if (cachedRenderer is null) return;
        cachedRenderer.SortingLayerID = sortingLayerID;
        cachedRenderer.SortingOrder = sortingOrder;
    }
}
