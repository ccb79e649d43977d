namespace Prismfall.Field;

// A stand-in until its subsystem replaces it.

[Serializable]
public class AreaInfo : EditorSpawnInfo
{
    public AreaType areaType;
}
