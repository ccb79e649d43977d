using Prismfall.App;

namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class AreaContoller
{
    private readonly List<AreaInfo> infos = new();

    public void Initialize() => LevelChildParent.Create("AreasParent");
    public void Deinitialize() => infos.Clear();
    public void AddAreaInfo(List<AreaInfo>? areaInfo)
    {
        infos.Clear();
        if (areaInfo is not null) infos.AddRange(areaInfo);
    }
    public void RemoveAreas(bool isImmediately) => infos.Clear();
}
