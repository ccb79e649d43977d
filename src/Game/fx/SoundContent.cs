using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// The sound assets and the sound manager's template. A sound asset is a code-built template "Sounds/key" holding
/// a <see cref="SoundConfig"/> with the clip "Sounds/key" (a WAV file) and the values of
/// Resources/Sounds/SoundConfigs.json; the three containers list the assets by link, one container a category.
/// </summary>
public static class SoundContent
{
    public const string Folder = "Sounds";
    public const string ConfigTablePath = Folder + "/SoundConfigs";
    public const string UIContainerPath = Folder + "/UISounds";
    public const string InGameContainerPath = Folder + "/InGameSounds";
    public const string MusicContainerPath = Folder + "/MusicSounds";
    public const string ManagerPath = "Managers/SoundManager";

    private static bool registered;

    public static string PathOf(string key) => Folder + "/" + key;

    /// <summary>Registers the sound templates of the config table and the manager's template, once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        TemplateRegistry.Register(ManagerPath, BuildManager);
        var table = Resources.LoadJson<SoundConfigTable>(ConfigTablePath);
        if (table is null)
        {
            CustomDebug.LogError("No sound config table at " + ConfigTablePath + "; no sound will play");
            return;
        }
        foreach (var entry in table.sounds)
        {
            if (entry is null || string.IsNullOrWhiteSpace(entry.name)) continue;
            var e = entry;
            TemplateRegistry.Register(PathOf(e.name), () => BuildSound(e));
        }
    }

    private static GameObject BuildSound(SoundConfigTable.Entry entry)
    {
        var root = GameObject.CreateTemplate(entry.name);
        var config = root.AddComponent<SoundConfig>();
        config.Init(Resources.Load<AudioClip>(PathOf(entry.name)), entry.volume);
        config.pitch = entry.pitch;
        config.minSecondsBetweenSimilarPlay = entry.minSecondsBetweenSimilarPlay;
        config.shouldIgnoreSourcesLimit = entry.shouldIgnoreSourcesLimit;
        return root;
    }

    private static GameObject BuildManager() => BuildManagerTemplate(DefaultContainers());

    /// <summary>A manager template with its two controllers and these containers.</summary>
    internal static GameObject BuildManagerTemplate(IEnumerable<SoundManager.SoundContainerByCategory> containers)
    {
        var root = GameObject.CreateTemplate("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        manager.musicController = Controller(root, "MusicController");
        manager.soundController = Controller(root, "SoundController");
        manager.containers.AddRange(containers);
        return root;
    }

    private static SoundsSourceController Controller(GameObject parent, string name)
    {
        var child = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<SoundsSourceController>();
    }

    /// <summary>The three containers with the current world's mixer buses.</summary>
    public static IEnumerable<SoundManager.SoundContainerByCategory> DefaultContainers()
    {
        var mixer = AudioMixer.Main;
        yield return Container(SoundManager.MusicCategory.UI, UIContainerPath, mixer.UI);
        yield return Container(SoundManager.MusicCategory.InGame, InGameContainerPath, mixer.InGame);
        yield return Container(SoundManager.MusicCategory.Music, MusicContainerPath, mixer.Music);
    }

    private static SoundManager.SoundContainerByCategory Container(SoundManager.MusicCategory category, string path, AudioMixerGroup group)
    {
        var items = Resources.Load<SoundConfigsContainer>(path);
        if (items is null) CustomDebug.LogError("No sound container at " + path + "; its sounds will not play");
        return new SoundManager.SoundContainerByCategory(category, items, group);
    }

    /// <summary>
    /// A manager made on first use, without its template, gets what the template would have given it: its two
    /// controllers and the authored containers.
    /// </summary>
    internal static void CompleteWiring(SoundManager manager)
    {
        Register();
        if (manager.GameObject.IsTemplate) return;
        if (manager.musicController.IsNull()) manager.musicController = Controller(manager.GameObject, "MusicController");
        if (manager.soundController.IsNull()) manager.soundController = Controller(manager.GameObject, "SoundController");
        if (manager.containers.Count == 0) manager.containers.AddRange(DefaultContainers());
    }
}
