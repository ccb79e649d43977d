using System.Numerics;
using System.Text.Json.Serialization;
using Prismfall.Devmenu;

namespace Prismfall.App;

/// <summary>Everything the field of one level holds: where the picture sits, the bombs, and the field's elements.</summary>
public abstract class BaseLevelSettings : INamedAsset
{
    public Vector2 levelFieldRelativePosition = new(1f, 1f);
    public LevelBombPool? bombPool;
    public LevelBombPool? bombPoolForRandomLibrary;
    public List<BoosterInfo> boostersInfo = new();
    public List<AreaInfo> areaInfo = new();
    public List<StaticBombInfo> staticBombsInfo = new();
    public List<BoxObstacleSettings> boxObstaclesInfo = new();
    public List<PortalsSettings> portalsInfo = new();

    [JsonIgnore] public string AssetName { get; set; } = string.Empty;

    private bool isChecked;
    private string? refusal;

    /// <summary>
    /// The level's checks (<see cref="LevelSettingsCheck"/>), run the first time it is played: what can be repaired is
    /// repaired with one line each; the answer says why the level cannot be played, or is none.
    /// </summary>
    public string? CheckOnce()
    {
        if (isChecked) return refusal;
        isChecked = true;
        return refusal = LevelSettingsCheck.Check(this);
    }

    public abstract string LevelName { get; }

    /// <summary>The endless stage (or the developer switch) hands out the second pool; chosen at every read.</summary>
    public LevelBombPool? CurrentBombPool
    {
        get
        {
            bool endless = ShardwickDevContent.ShouldUseDebugBombPool || ProgressManager.Instance.IsAllLibraryLevelsCompleted;
            return endless ? bombPoolForRandomLibrary : bombPool;
        }
    }

    public BombType CurrentFirstBombType => CurrentBombPool?.firstBombType ?? BombType.None;

    public List<BombInfo> CurrentBombsInfo => CurrentBombPool?.bombsInfo ?? new List<BombInfo>();

    public List<StaticBombInfo> StaticBombsInfo
    {
        get => staticBombsInfo;
        set => staticBombsInfo = value;
    }
}
