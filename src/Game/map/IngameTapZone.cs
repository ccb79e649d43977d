using Prismfall.Engine;
using Prismfall.UI;

namespace Prismfall.Map;

/// <summary>
/// A touch zone on a map object: a tap (a click told from a drag) raises <see cref="OnPressed"/>. The zone takes
/// touches only while something listens, so an idle zone never stands between the player and the level.
/// </summary>
public class IngameTapZone : Behaviour
{
    public UiBoxCollider? zone;
    public TapGesture? tapGesture;

    [NonSerialized] private Action? pressed;
    [NonSerialized] private Action<TapGesture>? tapped;

    public event Action? OnPressed
    {
        add
        {
            pressed += value;
            RefreshZone();
        }
        remove
        {
            pressed -= value;
            RefreshZone();
        }
    }

    public bool HasListeners => pressed is not null;

    protected override void OnEnable()
    {
        tapped ??= _ => Press();
        if (tapGesture is not null) tapGesture.Tapped += tapped;
        RefreshZone();
    }

    protected override void OnDisable()
    {
        if (tapGesture is not null && tapped is not null) tapGesture.Tapped -= tapped;
    }

    /// <summary>What a tap on the zone does.</summary>
    public void Press() => pressed?.Invoke();

    private void RefreshZone()
    {
        if (zone is not null && !zone.IsNull()) zone.RaycastTarget = pressed is not null;
    }
}
