using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The level's timed areas: the pending records, the areas of the current turn spawned under "AreasParent" shortly
/// after the level's elements, and the areas whose stay is over removed. The turn number stays 0, so a level shows
/// its turn-0 areas from the check to its end.
/// </summary>
public sealed class AreaContoller : ILevelEditor
{
    public const string SpawnTransformName = "AreasParent";

    /// <summary>The areas' timing.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds between the spawning of the level's elements and the check.</summary>
        public float startAppearDelay = 0.4f;
        /// <summary>Nothing reads it.</summary>
        public float appearDelay;
    }

    private Transform? spawnTransform;
    private readonly Level level;
    private List<AreaInfo> areaInfos = new();
    private List<Area> existedAreas = new();
    private Settings currentSettings = new();

    /// <summary>Starts at 0 and nothing in the game moves it on: areas of later turns never appear.</summary>
    public int CurrentTurnNumber { get; }

    public IReadOnlyList<Area> ExistedAreas => existedAreas;
    public IReadOnlyList<AreaInfo> PendingAreas => areaInfos;
    public Transform? SpawnTransform => spawnTransform;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public AreaContoller(Level level) => this.level = level;


    public void Initialize()
    {
        areaInfos = new List<AreaInfo>();
        existedAreas = new List<Area>();
        currentSettings = DataStorage.Instance.ControllersSettings?.AreaContollerSettings ?? new Settings();
        spawnTransform = level.CreateChildParent(SpawnTransformName);
    }

    public void AddAllAreaInfo(List<AreaInfo>? records)
    {
        if (records is not null)
            foreach (var record in records)
                if (record is not null) areaInfos.Add(record);
        Scheduler.Instance.CallMethodWithDelay(this, CheckAreas, currentSettings.startAppearDelay, false);
    }

    public void CheckAreas()
    {
        int turn = CurrentTurnNumber;
        var content = ContentManager.InstanceIfExist;
        for (int i = areaInfos.Count - 1; i >= 0; i--)
        {
            var record = areaInfos[i];
            if (record.turnNumberForAppear != turn) continue;
            var area = content?.CreateArea(record, spawnTransform);
            if (area is not null)
            {
                area.Level = level;
                area.Initialize(record, 0f);
                existedAreas.Add(area);
            }
            areaInfos.RemoveAt(i);
        }
        for (int i = existedAreas.Count - 1; i >= 0; i--)
        {
            var area = existedAreas[i];
            if (area.IsNull())
            {
                existedAreas.RemoveAt(i);
                continue;
            }
            if (area.IsAreaAlive(turn))
            {
                area.UpdateAfterTurn();
                continue;
            }
            area.DestroyArea();
            existedAreas.RemoveAt(i);
        }
    }

    /// <summary>Destroys every area and forgets every pending record; a check still scheduled stays scheduled.</summary>
    public void DestroyAllAreas(bool isImmediately)
    {
        foreach (var area in existedAreas) if (area.IsAlive()) area.DestroyArea();
        existedAreas.Clear();
        areaInfos.Clear();
    }

    public void Deinitialize() => Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
}
