using System.Numerics;
using Prismfall.App;

namespace Prismfall.Field;

/// <summary>A circle on the field that changes a bomb passing through it (bombs react to ability areas).</summary>
public class Area : Behaviour
{
    /// <summary>The drawn circle, one unit across, scaled to the area.</summary>
    public GameObject? circleVisual;
    public CircleCollider2D? actualCollider;
    public AreaType areaType;
    /// <summary>Re-apply the settings every frame, so edits of the copy show at once (an authoring aid).</summary>
    public bool isDebug;

    [NonSerialized] private AreaInfo? currentSettings;
    [NonSerialized] private int aliveTurnsCount;

    public AreaType AreaType => areaType;
    public AreaInfo? CurrentSettings => currentSettings;
    /// <summary>The level whose field the area is on; it is placed from the level's picture.</summary>
    public Level? Level { get; set; }

    public int AliveTurnsCount => aliveTurnsCount;

    /// <summary>Copies the record, sizes the trigger and the circle and places the area; the delay is not used.</summary>
    public void Initialize(AreaInfo info, float appearDelay = 0f)
    {
        currentSettings = new AreaInfo
        {
            areaType = info.areaType,
            size = info.size,
            offset = info.offset,
            turnNumberForAppear = info.turnNumberForAppear,
            countTurnsForDisappear = info.countTurnsForDisappear,
        };
        if (actualCollider.IsAlive()) actualCollider!.Radius = info.size;
        if (circleVisual.IsAlive()) circleVisual!.Transform.LocalScale = new Vector3(2f * info.size, 2f * info.size, 1f);
        var meshPosition = Level?.MeshPosition ?? Vector3.Zero;
        Transform.Position = info.offset + meshPosition;
        aliveTurnsCount = 0;
    }

    /// <summary>Alive while the turns since its appearance differ from its stay.</summary>
    public bool IsAreaAlive(int turnNumber)
        => currentSettings is null || turnNumber - currentSettings.turnNumberForAppear != currentSettings.countTurnsForDisappear;

    public void UpdateAfterTurn() => aliveTurnsCount++;

    public void DestroyArea()
    {
        if (GameObject.IsAlive()) Destroy(GameObject);
    }

    protected override void Update()
    {
        if (isDebug && currentSettings is not null) Initialize(currentSettings);
    }
}
