using Prismfall.Framework.Assets;

namespace Prismfall.Fx;

public partial class SoundManager
{
    public enum MusicCategory
    {
        None = 0,
        UI = 1,
        InGame = 2,
        Music = 3,
    }

    /// <summary>A category's sounds and the mixer group its playbacks are routed to.</summary>
    [Serializable]
    public struct SoundContainerByCategory
    {
        public SoundContainerByCategory(MusicCategory category, SoundConfigsContainer? itemsContainer, AudioMixerGroup? categoryMixerGroup)
        {
            this.category = category;
            this.itemsContainer = itemsContainer;
            this.categoryMixerGroup = categoryMixerGroup;
        }

        public MusicCategory category;
        public SoundConfigsContainer? itemsContainer;
        public AudioMixerGroup? categoryMixerGroup;
    }

    /// <summary>Sound asset links by key (the asset's name).</summary>
    public sealed class LinksDictionary : Dictionary<string, AssetLink>
    {
        public LinksDictionary() : base(StringComparer.Ordinal) { }
    }

    /// <summary>What a key resolved to; a key that resolved to nothing is kept as {none, None}.</summary>
    public readonly struct SoundConfigInfo
    {
        public SoundConfigInfo(SoundConfig? soundConfig, MusicCategory musicCategory)
        {
            this.soundConfig = soundConfig;
            this.musicCategory = musicCategory;
        }

        public readonly SoundConfig? soundConfig;
        public readonly MusicCategory musicCategory;
    }

    /// <summary>A started playback: its Guid (empty when nothing played), its category and the volume it restores to.</summary>
    public readonly struct PlaySoundData
    {
        public PlaySoundData(Guid soudGuid, MusicCategory soundCategory, float initialVolume)
        {
            this.soudGuid = soudGuid;
            this.soundCategory = soundCategory;
            this.initialVolume = initialVolume;
        }

        public readonly Guid soudGuid;
        public readonly MusicCategory soundCategory;
        public readonly float initialVolume;
    }
}
