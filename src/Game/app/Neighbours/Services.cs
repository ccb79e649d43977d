using Prismfall.Engine;
using Prismfall.Framework;

// The least of the sound, economy and statistics services that start-up calls; their subsystems replace them.

namespace Prismfall.Fx
{
    /// <summary>Sounds and music by key. Until the sound system exists, it remembers what it was asked to play.</summary>
    public class SoundManager : SingletonMonoBehaviour<SoundManager>
    {
        public static bool IsMuted { get; private set; }

        public string? CurrentMusicKey { get; private set; }
        public bool IsMusicLooping { get; private set; }
        public string? LastSoundKey { get; private set; }

        public static void Mute(bool isMute) => IsMuted = isMute;

        public virtual void PlayMusic(string key, bool isLooping)
        {
            CurrentMusicKey = key;
            IsMusicLooping = isLooping;
        }

        public virtual Guid PlaySound(string key, bool isLooping, bool ignoreSourcesLimit)
        {
            if (string.IsNullOrEmpty(key)) return Guid.Empty;
            LastSoundKey = key;
            return Guid.NewGuid();
        }
    }

    /// <summary>The settings asset that maps game events to sound keys.</summary>
    public partial class SoundsSettingsContainer : SerializedScriptableSingleton<SoundsSettingsContainer>
    {
        public string transactionScreenSound = string.Empty;
        public string catapultAppearSound = string.Empty;

        public string TransactionScreenSound => transactionScreenSound;
        public string CatapultAppearSound => catapultAppearSound;
    }

    public static class ZNVibrationManager
    {
        public static void Initialize() { }
    }
}

namespace Prismfall.Economy
{
    /// <summary>Player counters. Until the economy exists it only counts sessions and matches.</summary>
    public partial class StatisticsManager : SingletonMonoBehaviour<StatisticsManager>
    {
        public const string SessionsCountKey = "sessions_count_key";
        public const string MatchesCountKey = "matches_count";

        public int SessionsCount => CustomPlayerPrefs.GetInt(SessionsCountKey, 0);
        public int MatchesCount => CustomPlayerPrefs.GetInt(MatchesCountKey, 0);

        /// <summary>True during the first launch of an installation, once this launch was counted.</summary>
        public bool IsFirstLaunch => SessionsCount < 2;

        public virtual void Initialize() => CustomPlayerPrefs.SetInt(SessionsCountKey, SessionsCount + 1, true);

        public void IncrementMatchesCount() => CustomPlayerPrefs.SetInt(MatchesCountKey, MatchesCount + 1, false);

        public virtual void SendGameEvent(string eventName, Dictionary<string, object>? parameters) => CustomDebug.Log("event " + eventName);
    }

    public class AdvertisingManager : SingletonMonoBehaviour<AdvertisingManager>
    {
        public bool IsInitialized { get; private set; }

        public virtual void Initialize() => IsInitialized = true;
    }

    public class NotificationManager : SingletonMonoBehaviour<NotificationManager>
    {
        public bool IsInitialized { get; private set; }

        public virtual void Initialize() => IsInitialized = true;
    }

    /// <summary>Offers and gifts. Until the daily gift exists, none is ever due.</summary>
    public partial class ProposalManager : SingletonMonoBehaviour<ProposalManager>
    {
        public virtual bool IsDailyGiftAvailable { get; set; }
    }
}
