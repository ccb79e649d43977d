using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bombs;

// A stand-in until the bombs subsystem replaces it: a bomb stops, explodes and leaves play only when something
// tells it to, which is enough for a level to run its turns.

public sealed class BoostersController
{
    private readonly List<Booster> boosters = new();
    private readonly List<BoosterInfo> infos = new();
    private Action<Booster>? added;
    private Action<int>? spawned;
    private Action? destroyed;

    public int ExistedBoostersCount => boosters.Count;
    public int ExistedGemsBoostersCount
    {
        get
        {
            int n = 0;
            foreach (var b in boosters) if (b.BoosterType == BoosterType.Gem) n++;
            return n;
        }
    }

    public void Initialize() => LevelChildParent.Create("BoostersParent");
    public void Deinitialize() => Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    public void AddBoosterAddedCallback(Action<Booster> callback) => added = callback;
    public void AddBoosterSpawnCallback(Action<int> callback) => spawned = callback;
    public void AddBoosterDestroyCallback(Action callback) => destroyed = callback;

    public void AddAllBoostersInfo(List<BoosterInfo>? boostersInfo)
    {
        infos.Clear();
        if (boostersInfo is not null) infos.AddRange(boostersInfo);
    }

    /// <summary>A booster put on the field (the real controller makes them from the level data).</summary>
    public void AddBooster(Booster booster)
    {
        boosters.Add(booster);
        spawned?.Invoke(boosters.Count - 1);
    }

    /// <summary>Picks a booster: it leaves the list and the added callback hears it.</summary>
    public void PickBooster(Booster booster)
    {
        if (!Level.ShouldShowBombsOnMesh || !boosters.Remove(booster)) return;
        added?.Invoke(booster);
        if (booster.IsAlive()) EngineObject.Destroy(booster.GameObject);
    }

    public void BombExplosion(SimpleBomb? bomb) { }

    /// <summary>Seconds the bubbles wait before they go when <see cref="DestroyAllBoosters"/> is given false.</summary>
    public float disappearDelay = 0.5f;

    /// <summary>Empties the list now; the bubbles go at once when the flag is true, after the delay when false (the flag
    /// works the reverse way of its name).</summary>
    public void DestroyAllBoosters(bool isWithDelay)
    {
        float delay = isWithDelay ? 0f : disappearDelay;
        foreach (var b in boosters)
            if (b.IsAlive()) EngineObject.Destroy(b.GameObject, delay);
        boosters.Clear();
    }
}
