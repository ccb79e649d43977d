namespace Prismfall.Common;

/// <summary>One timed area of a level's data: its kind, its radius and the turns it appears on and stays for.</summary>
[Serializable]
public class AreaInfo : EditorSpawnInfo
{
    public AreaType areaType;
    /// <summary>Radius of the circle, world units.</summary>
    public float size;
    /// <summary>The turn number on which the area is spawned.</summary>
    public int turnNumberForAppear;
    /// <summary>Turns after its appearance at which it is removed.</summary>
    public int countTurnsForDisappear;
}
