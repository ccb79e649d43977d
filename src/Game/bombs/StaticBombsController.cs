using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Bombs;

// A stand-in until the bombs subsystem replaces it: a bomb stops, explodes and leaves play only when something
// tells it to, which is enough for a level to run its turns.

public sealed class StaticBombsController
{
    private readonly List<StaticBombInfo> pending = new();

    public Transform? StaticBombsParent { get; private set; }
    public IReadOnlyList<StaticBombInfo> PendingBombs => pending;

    public void Initialize() => StaticBombsParent = LevelChildParent.Create("StaticBombsParent");

    public void Deinitialize() => pending.Clear();

    public void AddStaticBombsInfo(List<StaticBombInfo>? infos)
    {
        if (infos is not null) pending.AddRange(infos);
    }

    public void ClearBombsList() => pending.Clear();

    public void SpawnBombsOnLevel(bool isImmediately, Action? callback) => callback?.Invoke();
}
