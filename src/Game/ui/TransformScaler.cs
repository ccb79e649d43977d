using System.Numerics;

namespace Prismfall.UI;

/// <summary>Holds its object at one uniform scale, every frame.</summary>
public class TransformScaler : Behaviour
{
    public float scale = 1f;

    protected override void Update() => Transform.LocalScale = new Vector3(scale);
}
