using Prismfall.Engine;
using Prismfall.Framework.Assets;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;
using static Prismfall.Fx.SoundManager;

namespace Prismfall.Game.Tests.Fx;

/// <summary>A sound of the test containers: its key and how it plays.</summary>
public sealed record TestSound(string Key, float Volume = 1f, float MinInterval = 0f, float Seconds = 0.25f, bool IgnoreLimit = false, float Pitch = 1f);

/// <summary>
/// A headless world with its own data folder and a sound manager made from a template, as the game makes it, but
/// over containers of test sounds (short tones) and with a clock the test moves by hand.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    private const string Folder = "Tests/Sounds/";
    private readonly TempDataFolder data = new();

    private readonly (MusicCategory Category, TestSound[] Sounds)[] containers;

    public SoundWorld(params (MusicCategory Category, TestSound[] Sounds)[] containers)
    {
        this.containers = containers;
        Start();
    }

    /// <summary>The next run: the world and the manager made again over the same stored settings.</summary>
    public void Restart()
    {
        Prefs.Flush();
        Host.Dispose();
        SettingsStore.ResetShared();
        Start();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Host), nameof(Manager))]
    private void Start()
    {
        Host = new HeadlessHost();
        var mixer = AudioMixer.Main;
        var entries = new List<SoundContainerByCategory>();
        foreach (var (category, sounds) in containers)
        {
            var items = new SoundConfigsContainer();
            foreach (var sound in sounds)
            {
                var s = sound;
                // A path of its own per container entry, so two containers may hold one key with different values.
                string path = $"{Folder}{category}/{s.Key}";
                TemplateRegistry.Register(path, () => Build(s));
                items.SoundConfigsAssetsLink.Add(new AssetLink($"content/Resources/{path}.prefab"));
            }
            var group = category switch { MusicCategory.UI => mixer.UI, MusicCategory.Music => mixer.Music, _ => mixer.InGame };
            entries.Add(new SoundContainerByCategory(category, items, group));
        }
        Manager = EngineObject.Instantiate(SoundContent.BuildManagerTemplate(entries)).GetComponent<SoundManager>()!;
        Manager.MonotonicClock = () => Now;
    }

    public HeadlessHost Host { get; private set; }
    public SoundManager Manager { get; private set; }

    /// <summary>The repeat guard's clock, in seconds.</summary>
    public double Now { get; set; } = 100;

    public SilentAudioBackend Backend => (SilentAudioBackend)Host.World.GetSystem<AudioSystem>().Backend;

    public SoundSourceContainer<UnityAudioSourceWrapper> Effects => (SoundSourceContainer<UnityAudioSourceWrapper>)Manager.soundController!.Container!;

    public SoundSourceContainer<UnityAudioSourceWrapper> Music => (SoundSourceContainer<UnityAudioSourceWrapper>)Manager.musicController!.Container!;

    /// <summary>The engine source a playback plays on (effects or music), or null once it is no longer watched.</summary>
    public AudioSource? SourceOf(Guid guid) =>
        ((Effects.GetSourceByPlaybackGuid(guid) ?? Music.GetSourceByPlaybackGuid(guid)) as UnityAudioSourceWrapper)?.BoundSource;

    public List<AudioVoiceInfo> Voices()
    {
        var list = new List<AudioVoiceInfo>();
        Host.World.GetSystem<AudioSystem>().GetVoices(list);
        return list;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    private static GameObject Build(TestSound s)
    {
        var root = GameObject.CreateTemplate(s.Key);
        var config = root.AddComponent<SoundConfig>();
        int rate = 22050, frames = Math.Max(2, (int)(s.Seconds * rate));
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 441f * i / rate);
        config.Init(AudioClip.FromBytes(s.Key, AudioClip.EncodeWav(samples, 1, rate)), s.Volume);
        config.pitch = s.Pitch;
        config.minSecondsBetweenSimilarPlay = s.MinInterval;
        config.shouldIgnoreSourcesLimit = s.IgnoreLimit;
        return root;
    }

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }
}
