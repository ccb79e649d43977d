using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// Pops small number labels up at a point by the tier of their value. Nothing in the game asks for them yet: the
/// handler is ready for the event that will.
/// </summary>
public class MicroAnnouncerShowComponent : Behaviour
{
    public Transform? spawnTransform;
    public MicroAnnouncerElement? microAnnouncerTemplate;
    public MicroAnnouncerSettings settings = new();

    public MicroAnnouncerSettings.Settings? GetProperty(int currentValue) => settings.GetProperty(currentValue);

    public void MicroAnnouncerController_OnNeedShowAnnouncer(Vector3 spawnPosition, int value) => ShowMicroAnnouncer(value, spawnPosition);

    public void ShowMicroAnnouncer(int value, Vector3 spawnPosition)
    {
        var tier = GetProperty(value);
        if (tier is null || microAnnouncerTemplate.IsNull()) return;
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (IsDestroyed) return;
            var label = Instantiate(microAnnouncerTemplate!, spawnPosition, Quaternion.Identity, spawnTransform ?? Transform);
            label.Initialize(tier, value);
            label.Show(() => Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                if (label.IsNull()) return;
                label.Hide(() =>
                {
                    if (label.IsNull()) return;
                    label.Deinitialize();
                    Destroy(label.GameObject, settings.destroyAnnouncerDelay);
                });
            }, label.StayDelay, false));
        }, tier.showDelay, false);
    }
}
