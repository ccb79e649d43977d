using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// Screens, popups and the header in the order they were opened, each given a sorting order and a depth from its
/// place; the header is kept directly above the topmost screen so popups and later screens cover it.
/// </summary>
public sealed class ViewManager : SingletonMonoBehaviour<ViewManager>
{
    public const float ZDistanceBetweenObjects = 100f;
    public const int DirectionMultiplier = -1;
    public const int SortingOrderLayerDifference = 10;

    /// <summary>Above every view the stack can hand out: the fade overlay and other full-screen covers.</summary>
    public const int SortingOrderForOverlay = 30000;

    /// <summary>In front of every view's depth (views go from -100 down).</summary>
    public const float ZDistanceForOverlay = -30000f;

    private readonly List<IView?> allViews = new();

    // Every popup joins while it is shown, beside the screens: a multicast event copied its list at each join and leave.
    private static readonly EventList<Action> viewInfosChangedHandlers = new();

    public static event Action? OnViewInfosChanged { add => viewInfosChangedHandlers.Add(value); remove => viewInfosChangedHandlers.Remove(value); }

    internal IReadOnlyList<IView?> AllViews => allViews;

    public void AddViewInfo(IView? view)
    {
        allViews.Add(view);
        Recalculate();
        viewInfosChangedHandlers.Raise();
    }

    public IView? RemoveLastViewInfo(ViewType type)
    {
        IView? removed = null;
        for (int i = allViews.Count - 1; i >= 0; i--)
        {
            var v = allViews[i];
            if (IsGone(v) || v!.Type != type) continue;
            removed = v;
            allViews.RemoveAt(i);
            break;
        }
        Recalculate();
        viewInfosChangedHandlers.Raise();
        return removed;
    }

    /// <summary>
    /// Removes this very view. A screen going out after the next one came in is no longer the last of its type, and
    /// taking the last one would drop the new screen from the stack.
    /// </summary>
    public IView? RemoveViewInfo(IView view)
    {
        if (!allViews.Remove(view)) return RemoveLastViewInfo(view.Type);
        Recalculate();
        viewInfosChangedHandlers.Raise();
        return view;
    }

    public bool IsHeaderExist()
    {
        foreach (var v in allViews)
            if (!IsGone(v) && v!.Type == ViewType.Header) return true;
        return false;
    }

    public static int CalculateSortingOrder(int place) => SortingOrderLayerDifference * place;

    public static float CalculateZPosition(int place) => DirectionMultiplier * ZDistanceBetweenObjects * place;

    private void Recalculate()
    {
        allViews.RemoveAll(IsGone);

        int lastScreen = -1, header = -1;
        for (int i = 0; i < allViews.Count; i++)
        {
            var type = allViews[i]!.Type;
            if (type == ViewType.Screen) lastScreen = i;
            else if (type == ViewType.Header && header < 0) header = i;
        }
        if (lastScreen >= 0 && header >= 0)
        {
            var h = allViews[header];
            allViews.RemoveAt(header);
            // Directly above the topmost screen, which moved down one place if the header stood below it.
            int at = header < lastScreen ? lastScreen : lastScreen + 1;
            if (at >= allViews.Count) allViews.Add(h);
            else allViews.Insert(at, h);
        }

        for (int i = 0; i < allViews.Count; i++)
        {
            var v = allViews[i]!;
            v.SortingOrder = CalculateSortingOrder(i + 1);
            v.ZPosition = CalculateZPosition(i + 1);
            v.SetVisualOrderSettings();
        }
    }

    // A view that is an engine object counts as gone once destroyed.
    private static bool IsGone(IView? view) => view is null || (view is EngineObject obj && obj.IsDestroyed);
}
