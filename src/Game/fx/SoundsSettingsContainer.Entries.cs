/*
 * Holds the rows of the sound settings, each pairing a kind of game event with one sound key or a
 * list of them. Rows with an IKeyedEntry key go through the settings' typed searches, which take
 * the first match and may then try the row keyed 0. Button and popup rows carry no such key: their
 * look-ups compare the field directly and give an empty string when nothing matches.
 */
namespace Prismfall.Fx;

public partial class SoundsSettingsContainer
{
    public enum ButtonPushSoundType
    {
        None = 0,
        SimplePush = 1,
    }

    public enum PopupAppearSoundType
    {
        None = 0,
        Simple = 1,
    }

    [Serializable]
    public class SoundInGameContainer
    {
        public string soundName = string.Empty;
    }

    /// <summary>An entry found by its type; the value 0 is the fallback entry.</summary>
    internal interface IKeyedEntry<TKey>
    {
        TKey Key { get; }
    }

    [Serializable]
    public class SoundByBombTypeContainer : SoundInGameContainer, IKeyedEntry<BombType>
    {
        public BombType bombType;
        BombType IKeyedEntry<BombType>.Key => bombType;
    }

    [Serializable]
    public class SoundByBoosterTypeContainer : SoundInGameContainer, IKeyedEntry<BoosterType>
    {
        public BoosterType boosterType;
        BoosterType IKeyedEntry<BoosterType>.Key => boosterType;
    }

    [Serializable]
    public class StarAppearSoundByStarNumberContainer : SoundInGameContainer, IKeyedEntry<int>
    {
        public int starNumber;
        int IKeyedEntry<int>.Key => starNumber;
    }

    [Serializable]
    public class SoundUiContainer
    {
        public string soundName = string.Empty;
    }

    [Serializable]
    public class ButtonSoundByType : SoundUiContainer
    {
        public ButtonPushSoundType pushSoundType;
    }

    [Serializable]
    public class PopupAppearSoundByType : SoundUiContainer
    {
        public PopupAppearSoundType soundType;
    }

    /// <summary>Alternative keys for one bomb type: one is picked at random per request.</summary>
    [Serializable]
    public class SoundsByBombTypeContainer : IKeyedEntry<BombType>
    {
        public BombType bombType;
        BombType IKeyedEntry<BombType>.Key => bombType;
        /// <summary>
        /// The first matching row decides: if its list is null or empty, the result is the empty
        /// key and the fallback row is not tried.
        /// </summary>
        public List<string> soundNames = new();
    }

    [Serializable]
    public class SoundsByAnnouncerTypeContainer : IKeyedEntry<AnnouncerType>
    {
        public AnnouncerType announcerType;
        AnnouncerType IKeyedEntry<AnnouncerType>.Key => announcerType;
        /// <summary>
        /// The announcer search skips the fallback, so a row of value 0 serves only its own type.
        /// </summary>
        public List<string> soundNames = new();
    }
}
