using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Content;

/// <summary>
/// A developer scene: the first level on the real level object, with a bomb launched into the picture every 1.5 s
/// from where the catapult stands, so that trails, bursts, blasts and shakes can be watched (and screenshotted).
/// bomb-demo cycles through the launched types; bomb-demo-Red (or another type's name) launches only that type.
/// </summary>
public static class BombDemo
{
    public const string SceneName = "bomb-demo";
    public const string LevelPath = "Levels/Level_01";

    private static readonly BombType[] Cycle = [BombType.Red, BombType.Blue, BombType.Green, BombType.Violet, BombType.Premium];

    public static bool Handles(string? scene) => TryParse(scene, out _);

    public static void Build(World world, string scene)
    {
        if (!TryParse(scene, out var only))
        {
            Log.Error($"Bomb demo: no scene '{scene}'");
            return;
        }
        world.MakeCurrent();
        GameLayers.EnsureNamed();
        SortingLayerKeys.Define();
        Content.AppContent.Register();
        BombContent.Register();
        SoundContent.Register();
        FxContent.Register();
        _ = Scheduler.Instance;
        _ = SoundManager.Instance;
        _ = VibrationManager.Instance;
        var level = ContentManager.Instance.CreateLevel(null, LevelType.Common);
        if (level is null)
        {
            Log.Error("Bomb demo: no level template");
            return;
        }
        LevelsManager.Instance.ActiveLevel = level;
        level.InitialSetup();
        level.RunNextLevel(Resources.Load<LevelSettings>(LevelPath));
        level.StartLevel();
        var controllers = level.Controllers;
        if (controllers is not null) Level.OnAllActiveBombsStopped += (bomb, _) => controllers.explosions.AddBombToExplosionQueue(bomb, 0.4f);
        var driver = new GameObject("BombDemo").AddComponent<BombDemoDriver>();
        driver.Level = level;
        driver.Types = only is { } type ? [type] : Cycle;
    }

    private static bool TryParse(string? scene, out BombType? only)
    {
        only = null;
        if (scene == SceneName) return true;
        if (scene is null || !scene.StartsWith(SceneName + "-", StringComparison.Ordinal)) return false;
        if (!Enum.TryParse<BombType>(scene.Substring(SceneName.Length + 1), out var type) || BombContent.RowOf(type) is not { IsLaunched: true }) return false;
        only = type;
        return true;
    }
}

