using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Two looks of one button, active and inactive; one of them shows at a time.</summary>
public class ActivateButtonVisual : Behaviour
{
    public Transform? activeButtonTrasnform;
    public Transform? notActiveButtonTrasnform;
    public bool isActive = true;

    public bool IsActive
    {
        get => isActive;
        set
        {
            if (isActive == value) return;
            isActive = value;
            if (activeButtonTrasnform.IsAlive()) CommonUtility.SetObjectActive(activeButtonTrasnform!.GameObject, value);
            if (notActiveButtonTrasnform.IsAlive()) CommonUtility.SetObjectActive(notActiveButtonTrasnform!.GameObject, !value);
        }
    }
}
