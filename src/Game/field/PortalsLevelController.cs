using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>The level's portal pairs: one per record under "PortalsParent", scaled in, and scaled out at the level's end.</summary>
public sealed class PortalsLevelController : ILevelEditor
{
    public const string SpawnTransformName = "PortalsParent";

    /// <summary>The pairs' scale-in and scale-out.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds before the scale-in (the colliders are live at once).</summary>
        public float spawnDelay = 0.35f;
        public float appearDuration = 0.4f;
        public AnimationCurve? appearCurve;
        /// <summary>Seconds before the scale-out (the colliders go off at once).</summary>
        public float outDelay;
        public float outDuration = 0.3f;
        public AnimationCurve? outCurve;
    }

    private Transform? spawnTransform;
    private readonly Level level;
    private List<PortalRoot> existedPortalRoots = new();
    private Settings currentSettings = new();

    /// <summary>Both portals of every pair, first then second (the level shows them as <see cref="Level.Portals"/>).</summary>
    public List<Portal> ExistedPortals { get; set; } = new();

    public IReadOnlyList<PortalRoot> ExistedPortalRoots => existedPortalRoots;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public PortalsLevelController(Level level) => this.level = level;


    public void Initialize()
    {
        existedPortalRoots = new List<PortalRoot>();
        ExistedPortals = new List<Portal>();
        currentSettings = DataStorage.Instance.ControllersSettings?.PortalsLevelControllerSettings ?? new Settings();
        spawnTransform = level.CreateChildParent(SpawnTransformName);
    }

    public void CreateLevelPortals(List<PortalsSettings>? records, bool isImmediately)
    {
        var content = ContentManager.InstanceIfExist;
        if (records is null || content is null) return;
        float showDelay = isImmediately ? 0f : currentSettings.spawnDelay;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record is null) continue;
            record.portalOrder = i;
            var pair = content.CreatePortalRoot(spawnTransform);
            if (pair is null) continue;
            if (pair.FirstPortal is { } first) ExistedPortals.Add(first);
            if (pair.SecondPortal is { } second) ExistedPortals.Add(second);
            pair.Level = level;
            pair.UpdateSettings(record);
            existedPortalRoots.Add(pair);
            pair.Show(showDelay, currentSettings.appearDuration, currentSettings.appearCurve, null);
        }
    }

    public void DestroyAllPortals(bool isImmediately)
    {
        while (existedPortalRoots.Count > 0)
        {
            var pair = existedPortalRoots[0];
            existedPortalRoots.RemoveAt(0);
            if (pair.IsNull()) continue;
            if (isImmediately) pair.DestroyPortalRoot();
            else pair.DestroyPortalRoot(currentSettings.outDuration, currentSettings.outCurve, currentSettings.outDelay);
        }
        ExistedPortals.Clear();
    }
}
