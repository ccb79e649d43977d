/*
 * Builds one of three scenes from the text after "fx-demo": a bare background, a single named
 * effect, or the grid of distinct effect names. Build prepares the world, content, sorting layers
 * and camera, then picks the branch. What must go on over time is left to FxDemoDriver: Build
 * creates it, sets its Manager and fills it through Add, and its Update then moves and replays the
 * cells. Both classes first create a probe copy of an effect to learn whether it loops, and return
 * it to the pool before making the copies to show.
 */
using System.Numerics;

namespace Prismfall.Fx;

/// <summary>
/// A developer scene that shows the effects as the game plays them, from their pools: "fx-demo" lays every effect
/// name out in a grid over the global background, each named and played (one-shots again every few seconds, trails
/// moving in a small circle); "fx-demo-Name" holds one effect at four ages over an in-game background (a picture of
/// how it unfolds, the same on every run; a looping one plays live);
/// "fx-demo-bg-Violet" (Blue, Green, Global) shows a background alone.
/// </summary>
public static class FxDemo
{
    public const string SceneName = "fx-demo";

    public static bool Handles(string? scene) => scene is not null && scene.StartsWith(SceneName, StringComparison.Ordinal);

    public static void Build(World world, string scene)
    {
        world.MakeCurrent();
        FxContent.Register();
        SortingLayerKeys.Define();
        var cameraObject = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Screen.ReferenceHeight * 0.5f;
        camera.BackgroundColor = new Color(0.02f, 0.015f, 0.05f);
        var manager = ParticleSystemManager.Instance;

        // Drops the prefix and one separator: "fx-demo-FxWarp" gives "FxWarp", while "fx-demo" and
        // "fx-demo-" both give an empty rest and so the grid.
        string rest = scene.Length > SceneName.Length + 1 ? scene[(SceneName.Length + 1)..] : string.Empty;
        if (rest.StartsWith("bg-", StringComparison.Ordinal))
        {
            // The match is case-sensitive: "Blue" parses, while "blue" does not and falls back to
            // None.
            var type = Enum.TryParse<BackgroundType>(rest[3..], out var t) ? t : BackgroundType.None;
            ShowBackground(type);
            return;
        }
        if (rest.Length > 0)
        {
            ShowBackground(BackgroundType.Blue);
            var probe = manager.CreateSystem(rest, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, false);
            // One looping system makes the whole effect count as looping; a null probe counts as a
            // one-shot and leads to four labels without effects.
            bool loops = probe is not null && probe.ParticleSystems.Any(p => p.Main.Loop);
            ParticleSystemPoolHelper.ReturnToPool(probe);
            if (loops)
            {
                // A looping effect plays live (a trail circles, so it has somewhere to go).
                var live = new GameObject("FxDemo").AddComponent<FxDemoDriver>();
                // Set before Add, which does nothing while Manager is null.
                live.Manager = manager;
                live.Add(rest, Vector3.Zero, 1f, null);
                return;
            }
            // Four copies held at four ages, so one picture shows how the effect unfolds.
            float[] ages = [0.08f, 0.2f, 0.45f, 0.9f];
            for (int k = 0; k < ages.Length; k++)
            {
                // Two by two, youngest at the top left: k = 0 to 3 gives (-270, 450), (270, 450),
                // (-270, -450), (270, -450), because k / 2 is a whole-number division.
                var at = new Vector3((k % 2 - 0.5f) * 540f, (0.5f - k / 2) * 900f, 0f);
                var holder = new GameObject("Age " + ages[k]);
                holder.Transform.Position = at;
                holder.Transform.LocalScale = Vector3.One;
                var effect = manager.CreateSystem(rest, true, Vector3.Zero, Quaternion.Identity, holder.Transform, TransformMode.Local, false);
                effect?.Simulate(ages[k], true, true);
                var label = new GameObject("Label").AddComponent<WorldText>();
                label.Transform.Position = at + new Vector3(0f, -420f, -1f);
                label.Text = $"{rest}  {ages[k]:0.00} s";
                label.FontSize = 26f;
                label.Alignment = TextAlignment.Center;
                label.SortingLayerName = SortingLayerKeys.Overlayer;
            }
            return;
        }
        ShowBackground(BackgroundType.None);
        var driver = new GameObject("FxDemo").AddComponent<FxDemoDriver>();
        driver.Manager = manager;
        var names = new List<string>();
        // All repeats the names that constants share; its 114 entries leave 106 cells, in order of
        // first appearance.
        foreach (var name in ParticleSystemKeys.All)
            if (!names.Contains(name)) names.Add(name);
        const int columns = 9;
        // Rounds up so that a part-filled row counts: 106 names give (106 + 8) / 9 = 12 rows, the
        // last with 7 cells.
        int rows = (names.Count + columns - 1) / columns;
        float cellW = Screen.ReferenceWidth / (float)columns, cellH = Screen.ReferenceHeight / (float)rows;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % columns, row = i / columns;
            // Cell centres, filled from the top left; the 10 units of lift leave room for the
            // label lower in the cell.
            var at = new Vector3(-Screen.ReferenceWidth * 0.5f + (col + 0.5f) * cellW, Screen.ReferenceHeight * 0.5f - (row + 0.5f) * cellH + 10f, 0f);
            var label = new GameObject("Label " + names[i]);
            label.Transform.Position = at + new Vector3(0f, -cellH * 0.42f, -1f);
            var text = label.AddComponent<WorldText>();
            text.Text = names[i].StartsWith("Fx", StringComparison.OrdinalIgnoreCase) ? names[i][2..] : names[i];
            text.FontSize = 11f;
            text.Color = new Color(0.85f, 0.88f, 1f, 0.85f);
            text.Alignment = TextAlignment.Center;
            text.SortingLayerName = SortingLayerKeys.Overlayer;
            // The label goes along so that Add can turn it red when the effect cannot be made.
            driver.Add(names[i], at, 0.22f, label);
        }
        Log.Info($"Effects demo: {names.Count} effects");
    }

    private static void ShowBackground(BackgroundType type)
    {
        var template = Resources.Load<GameObject>(BackgroundContent.PathOf(type));
        // Without a template no background is added and the rest of the scene is still built.
        if (template is null) return;
        var layer = EngineObject.Instantiate(template).GetComponent<BackgroundAnimation>()!;
        layer.Initialize();
        // A level's layer rests opened out; the map's at its start.
        if (type != BackgroundType.None) layer.Animate(1f);
        layer.Show();
    }
}

/// <summary>Keeps the demo's effects going: loops stay, one-shots come again from their pools, trails move.</summary>
internal sealed class FxDemoDriver : Behaviour
{
    private const float ReplayEvery = 1.75f;

    public ParticleSystemManager? Manager;
    private readonly List<Cell> cells = new();
    private float clock;

    private sealed class Cell
    {
        public required string Name;
        public required Transform Holder;
        public required Vector3 Center;
        public bool IsLooping;
        public bool IsMoving;
        public float NextPlay;
    }

    public void Add(string name, Vector3 center, float scale, GameObject? label)
    {
        if (Manager is null) return;
        var holder = new GameObject("Cell " + name);
        holder.Transform.Position = center;
        holder.Transform.LocalScale = new Vector3(scale);
        var cell = new Cell { Name = name, Holder = holder.Transform, Center = center };
        var probe = Manager.CreateSystem(name, false, Vector3.Zero, Quaternion.Identity, holder.Transform, TransformMode.Local, false);
        if (probe is null)
        {
            if (label is not null) label.GetComponent<WorldText>()!.Color = new Color(1f, 0.3f, 0.3f);
            return;
        }
        bool loops = false;
        foreach (var system in probe.ParticleSystems) loops |= system.Main.Loop;
        ParticleSystemPoolHelper.ReturnToPool(probe);
        cell.IsLooping = loops;
        cell.IsMoving = name.Contains("Trail", StringComparison.OrdinalIgnoreCase);
        if (loops)
        {
            var effect = Manager.CreateSystem(name, true, Vector3.Zero, Quaternion.Identity, holder.Transform, TransformMode.Local, true);
            effect?.Play(true, true);
        }
        // Spreads the first plays over seven steps of 0.25 s, from 0 to 1.5 s, so that
        // neighbouring one-shots do not start together; the eighth cell starts at 0 again.
        cell.NextPlay = cells.Count % 7 * (ReplayEvery / 7f);
        cells.Add(cell);
    }

    protected override void Update()
    {
        if (Manager is null) return;
        clock += Time.DeltaTime;
        foreach (var cell in cells)
        {
            if (cell.IsMoving)
            {
                // The centre's x shifts the phase, so columns circle out of step; a lap takes 2π /
                // 4, about 1.57 s.
                float a = clock * 4f + cell.Center.X * 0.01f;
                float r = 160f * cell.Holder.LocalScale.X;
                cell.Holder.Position = cell.Center + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            }
            if (cell.IsLooping || clock < cell.NextPlay) continue;
            // Counted from the present clock, not from the time that was due, so a long frame
            // causes one replay and no burst.
            cell.NextPlay = clock + ReplayEvery;
            Manager.PlaySystemOnce(cell.Name, Vector3.Zero, Quaternion.Identity, cell.Holder, TransformMode.Local);
        }
    }
}
