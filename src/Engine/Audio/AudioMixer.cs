namespace Prismfall.Engine.Audio;

/// <summary>
/// A bus that sources route to: its own gain (linear, 0 silences) and mute, multiplied down the chain to the master.
/// Groups are assets: templates and clones share them, and changing a gain moves every voice routed there.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    private float volume = 1f;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain, 0 and above (values above 1 amplify; the device clips at full scale).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public bool Mute { get; set; }

    /// <summary>The product of the gains from this group up to the master (0 when any of them is muted).</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g.volume;
            }
            return v;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}

/// <summary>
/// The world's mixer: a master group with the game's three buses under it, "UI", "InGame" and "Music".
/// Sources without a group play straight into the master.
/// </summary>
public sealed class AudioMixer
{
    public const string UIGroupName = "UI";
    public const string InGameGroupName = "InGame";
    public const string MusicGroupName = "Music";

    private readonly List<AudioMixerGroup> groups = new();

    internal AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        groups.Add(Master);
        UI = AddGroup(UIGroupName);
        InGame = AddGroup(InGameGroupName);
        Music = AddGroup(MusicGroupName);
    }

    /// <summary>The current world's mixer.</summary>
    public static AudioMixer Main => World.Current.GetSystem<AudioSystem>().Mixer;

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup UI { get; }
    public AudioMixerGroup InGame { get; }
    public AudioMixerGroup Music { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>A further group under the master (or under another group).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var g = new AudioMixerGroup(name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }
}
