using System.Numerics;

namespace Prismfall.Common;

/// <summary>Where a level element sits relative to the picture's position.</summary>
[Serializable]
public class EditorSpawnInfo
{
    public Vector3 offset;
}
