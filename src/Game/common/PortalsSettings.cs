using System.Numerics;

namespace Prismfall.Common;

/// <summary>One portal pair of a level's data.</summary>
[Serializable]
public sealed class PortalsSettings
{
    /// <summary>Degrees about the view axis.</summary>
    public float firstPortalRotationAngle;
    /// <summary>World units from the level's picture position; z is dropped.</summary>
    public Vector3 firstPortalOffset;
    public float secondPortalRotationAngle;
    public Vector3 secondPortalOffset;
    /// <summary>The pair's index in the level's list, set at every spawn; it picks the pair's look.</summary>
    public int portalOrder;
}
