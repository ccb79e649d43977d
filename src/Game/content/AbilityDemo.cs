using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Fx;

namespace Prismfall.Content;

/// <summary>
/// A developer scene of the bombs at work in a real level (the level object, its controllers, the catapult and a
/// shipped picture): "ability-demo" lays every bomb type and bubble out on the field to be looked at; "ability-demo-chain"
/// rests small bombs beside a level's placed ones so that they chain; "ability-demo-split" sends a trio bomb into the
/// picture, which splits as it goes off; "ability-demo-cut" sends a violet bomb through the picture, cutting it and
/// leaving its fuse. The scripted shots leave from the catapult at fixed frames, so a run with --frames shows the same
/// moment each time.
/// </summary>
public static class AbilityDemo
{
    public const string SceneName = "ability-demo";

    public enum Play { Types, Chain, Split, Cut }

    public static bool Handles(string? scene) => TryParse(scene, out _);

    public static void Build(World world, string scene)
    {
        if (!TryParse(scene, out var play))
        {
            Log.Error($"Ability demo: no scene '{scene}'");
            return;
        }
        world.MakeCurrent();
        Content.AppContent.Register();
        BombContent.Register();
        FxContent.Register();
        SortingLayerKeys.Define();
        _ = Framework.Scheduler.Instance;
        _ = ParticleSystemManager.Instance;
        var contentTemplate = Resources.Load<GameObject>(Content.AppContent.ContentManagerPath);
        if (contentTemplate is not null) EngineObject.Instantiate(contentTemplate);

        var settings = Resources.Load<LevelSettings>(play switch
        {
            Play.Chain => "Levels/Level_03",
            Play.Split => "Levels/Level_05",
            Play.Cut => "Levels/Level_08",
            _ => "Levels/Level_02",
        });
        var content = ContentManager.InstanceIfExist;
        var level = content?.CreateLevel(null, LevelType.Common);
        if (settings is null || level is null)
        {
            Log.Error("Ability demo: the level or its file could not be made");
            return;
        }
        // The scene's own queue: the bombs its script shoots, front first.
        var first = play switch { Play.Split => BombType.Green, Play.Cut => BombType.Violet, Play.Chain => BombType.SmallGreen, _ => BombType.Red };
        var pool = new LevelBombPool { firstBombType = first, bombsInfo = [new BombInfo(first, 3)] };
        settings.bombPool = pool;
        settings.bombPoolForRandomLibrary = pool;
        LevelsManager.Instance.ActiveLevel = level;
        level.InitialSetup();
        level.RunNextLevel(settings);
        level.StartLevel();
        var driver = new GameObject("AbilityDemo").AddComponent<AbilityDemoDriver>();
        driver.Level = level;
        driver.Playing = play;
        Log.Info($"Ability demo: {play} on {settings.AssetName}");
    }

    private static bool TryParse(string? scene, out Play play)
    {
        play = Play.Types;
        if (scene is null || !scene.StartsWith(SceneName, StringComparison.Ordinal)) return false;
        if (scene.Length == SceneName.Length) return true;
        if (scene[SceneName.Length] != '-') return false;
        return Enum.TryParse(scene[(SceneName.Length + 1)..], true, out play) && Enum.IsDefined(play) && play != Play.Types;
    }
}

internal sealed class AbilityDemoDriver : Behaviour
{
    public Level? Level;
    public AbilityDemo.Play Playing;
    private int frames;

    protected override void Update()
    {
        var level = Level;
        if (level is null) return;
        frames++;
        var catapult = level.Catapult;
        var picture = level.MeshPosition;
        switch (Playing)
        {
            case AbilityDemo.Play.Types when frames == 70:
                LayOutTypes(level, picture);
                break;
            // Small bombs aimed either side of the level's row of placed bombs, so the chains join across it.
            case AbilityDemo.Play.Chain when frames is 90 or 150 or 210:
                Aim(catapult, picture + new Vector3(frames == 90 ? -170f : frames == 150 ? 200f : 60f, frames == 210 ? -90f : 0f, 0f), 0.95f);
                break;
            case AbilityDemo.Play.Split when frames == 90:
                Aim(catapult, picture + new Vector3(40f, 0f, 0f), 0.8f);
                break;
            case AbilityDemo.Play.Cut when frames == 90:
                Aim(catapult, picture + new Vector3(-330f, 300f, 0f), 1f);
                break;
        }
    }

    // The catapult's own shot, at the point from where it stands.
    private static void Aim(Controls.Catapult? catapult, Vector3 target, float force)
    {
        if (catapult is null || catapult.AttachedBomb is null) return;
        var from = catapult.Transform.Position;
        float angle = MathF.Atan2(target.Y - from.Y, target.X - from.X) * 57.29578f;
        catapult.Shot(angle, force);
    }

    // Every type's template on the field in a row under its name, and the bubbles above them.
    private static void LayOutTypes(Level level, Vector3 picture)
    {
        var content = ContentManager.InstanceIfExist;
        if (content is null) return;
        var rows = BombContent.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var at = new Vector3(-300f + (i % 3) * 300f, -180f - (i / 3) * 170f, 0f);
            content.CreateBomb(rows[i].Type, at, Quaternion.Identity, level.Transform, BombComeInPlacement.Pool);
            Label(rows[i].Type.ToString(), at + new Vector3(0f, -62f, 0f));
        }
        var bubbles = new List<BoosterInfo>();
        var types = BoosterContent.Types;
        for (int i = 0; i < types.Count; i++)
            bubbles.Add(new BoosterInfo { boosterType = types[i], bombsCount = i + 1, offset = new Vector3(-375f + i * 150f, -330f, 0f) });
        var boosters = level.Controllers?.boosters;
        if (boosters is null) return;
        boosters.AddAllBoostersInfo(bubbles);
        boosters.CreateLevelBoosters();
    }

    private static void Label(string text, Vector3 at)
    {
        var label = new GameObject("Label").AddComponent<WorldText>();
        label.Transform.Position = at + new Vector3(0f, 0f, -1f);
        label.Text = text;
        label.FontSize = 24f;
        label.Alignment = TextAlignment.Center;
        label.SortingOrder = 60;
    }
}
