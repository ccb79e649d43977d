using Prismfall.Framework;

namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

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
