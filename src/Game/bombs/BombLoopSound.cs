using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The looping sounds a bomb holds: started by key, faded out and stopped when their bomb goes.</summary>
internal static class BombLoopSound
{
    // One callback for every fade: it only stops the playback it is handed.
    private static readonly Action<Guid> StopAfterFade = guid => SoundManager.InstanceIfExist?.StopSound(guid);

    public static Guid Play(string? key)
    {
        if (string.IsNullOrEmpty(key)) return Guid.Empty;
        var manager = SoundManager.InstanceIfExist;
        return manager is null ? Guid.Empty : manager.PlaySound(key, true, false);
    }

    /// <summary>Fades the playback out over at least 0.01 s, then stops it; the Guid is forgotten either way.</summary>
    public static void FadeOut(ref Guid guid, float duration)
    {
        if (guid == Guid.Empty) return;
        var manager = SoundManager.InstanceIfExist;
        if (manager is not null) manager.FadeOutSoundByGuid(guid, MathF.Max(duration, 0.01f), StopAfterFade);
        guid = Guid.Empty;
    }
}
