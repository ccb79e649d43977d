using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>An element rescaled on a device with a screen notch (never on the desktop).</summary>
public class GuiIphoneXTransformScaler : Behaviour
{
    public Vector3 scaleValue = Vector3.One;

    private RectTransform? currentRectTransform;

    public void RecalculateValues()
    {
        currentRectTransform ??= GameObject.GetComponent<RectTransform>();
        if (currentRectTransform is not null) currentRectTransform.Transform.LocalScale = scaleValue;
    }
}
