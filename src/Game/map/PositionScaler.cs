using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Map;

/// <summary>A simpler mover between an object's place and a scaled offset from a point; no flow of the game uses it.</summary>
public class PositionScaler
{
    private readonly Vector3 beginLocal;
    private readonly Vector3 endLocal;
    private readonly Transform workTransform;

    public PositionScaler(Transform workObjectTransform, Vector3 localRelative, Vector3 initialLocal, float endMultiplier, float offsetScale)
    {
        workTransform = workObjectTransform;
        CustomDebug.LogFormat("default offset(PositionScaler) {0} = {1}", workObjectTransform.GameObject.Name, initialLocal - localRelative);
        beginLocal = workObjectTransform.LocalPosition;
        endLocal = initialLocal + (initialLocal - localRelative) * endMultiplier * offsetScale;
    }

    public void Scale(float factor)
    {
        if (workTransform.GameObject.IsNull()) return;
        workTransform.LocalPosition = Vector3.Lerp(beginLocal, endLocal, Math.Clamp(factor, 0f, 1f));
    }
}
