using Prismfall.App;

namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class PortalsLevelController : ILevelEditor
{
    public List<Portal> Portals { get; } = new();

    public void Initialize() => LevelChildParent.Create("PortalsParent");
    public void SpawnPortals(List<PortalsSettings>? infos, bool isImmediately) { }
    public void RemovePortals(bool isImmediately) => Portals.Clear();
}
