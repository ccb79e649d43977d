using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>The idle effect of a sticky wall: its emitter stretches along the wall.</summary>
public class StickyVfxHandler : ParticleSystemHandler
{
    /// <summary>The system whose emitter shape follows the wall's width.</summary>
    public ParticleSystem? changableSystem;

    public void ChangeWidth(float width)
    {
        if (changableSystem.IsNull() || !changableSystem!.Shape.Enabled) return;
        var s = changableSystem.Shape.Scale;
        changableSystem.Shape.Scale = new Vector3(width, s.Y, s.Z);
    }
}
