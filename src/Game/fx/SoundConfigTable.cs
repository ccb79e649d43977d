namespace Prismfall.Fx;

/// <summary>
/// How each sound asset plays (Resources/Sounds/SoundConfigs.json, written by the content builder from
/// content/src/sounds.json): one entry per sound, named by its key.
/// </summary>
public sealed class SoundConfigTable
{
    public List<Entry> sounds = new();

    public sealed class Entry
    {
        /// <summary>The key, and the name of the clip under Resources/Sounds.</summary>
        public string name = string.Empty;

        /// <summary>Source volume, 0..1.</summary>
        public float volume = 1f;

        public float pitch = 1f;

        /// <summary>Seconds that must pass (strictly more) before the key plays again.</summary>
        public float minSecondsBetweenSimilarPlay;

        public bool shouldIgnoreSourcesLimit;
    }
}
