using Prismfall.Framework;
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
    [NonSerialized] private readonly Subscriptions tapSubscription = new();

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
        if (tapGesture is not null)
            tapSubscription.Listen(tapGesture, tapped, static (g, h) => g.Tapped += h, static (g, h) => g.Tapped -= h);
        RefreshZone();
    }

    protected override void OnDisable()
    {
        tapSubscription.Clear();
    }

    /// <summary>What a tap on the zone does.</summary>
    public void Press() => pressed?.Invoke();

    private void RefreshZone()
    {
        if (zone is not null && !zone.IsNull()) zone.RaycastTarget = pressed is not null;
    }
}
