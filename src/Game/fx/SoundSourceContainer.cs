using System.Globalization;

namespace Prismfall.Fx;

/// <summary>
/// Audio sources grown on demand under one parent, each free (disabled) or watched for exactly one playback.
/// Every way out of watching (stop, stop-all, a finished one-shot, return to pool) goes through one removal, which
/// is idempotent: the sound manager's stop, this removal and a fade's end call one another, and whichever comes
/// second finds nothing left to do.
/// </summary>
public sealed class SoundSourceContainer<TAudioSource> : ISoundSourceContainer where TAudioSource : class, IAudioSourceWrapper
{
    /// <summary>From this many watched playbacks on, requests that respect the limit are refused.</summary>
    public const int SOURCES_LIMIT = 25;

    private readonly struct AudioSourceRemoveEntry
    {
        public AudioSourceRemoveEntry(Guid playbackGuid, IAudioSourceWrapper sourceWrapper)
        {
            this.playbackGuid = playbackGuid;
            this.sourceWrapper = sourceWrapper;
        }

        public readonly Guid playbackGuid;
        public readonly IAudioSourceWrapper sourceWrapper;
    }

    private readonly Transform sourcesParent;
    private readonly Func<GameObject, TAudioSource> wrap;
    private readonly Action<Guid>? playbackRemoved;
    private readonly List<TAudioSource> managedSources = new();
    private readonly List<IAudioSourceWrapper> freeSources = new();
    private readonly Dictionary<Guid, IAudioSourceWrapper> playingSingleSources = new();
    private readonly Dictionary<Guid, IAudioSourceWrapper> playingLoopSources = new();
    private readonly List<AudioSourceRemoveEntry> sourcesToRemove = new();
    private readonly HashSet<Guid> pausedPlaybackGuids = new();
    private readonly Dictionary<Guid, Tween> fades = new();

    /// <param name="wrap">Gives a new source object its audio source and wraps it.</param>
    /// <param name="playbackRemoved">Told the Guid of every playback that stops being watched (the sound manager forgets it).</param>
    public SoundSourceContainer(Transform sourcesParent, Func<GameObject, TAudioSource> wrap, Action<Guid>? playbackRemoved)
    {
        this.sourcesParent = sourcesParent;
        this.wrap = wrap;
        this.playbackRemoved = playbackRemoved;
    }

    public int ManagedSourcesCount => managedSources.Count;
    public int FreeSourcesCount => freeSources.Count;
    public int WatchedCount => playingSingleSources.Count + playingLoopSources.Count;
    public bool IsPaused(Guid guid) => pausedPlaybackGuids.Contains(guid);

    /// <summary>The free sources, front first (tests).</summary>
    public IReadOnlyList<IAudioSourceWrapper> FreeSources => freeSources;

    /// <summary>Every source made so far, in creation order.</summary>
    public IReadOnlyList<TAudioSource> ManagedSources => managedSources;

    public void CustomUpdate(float deltaTime)
    {
        // Collected first: a removal edits the map being walked.
        foreach (var (guid, source) in playingSingleSources)
            if (!source.isPlaying && !pausedPlaybackGuids.Contains(guid))
                sourcesToRemove.Add(new AudioSourceRemoveEntry(guid, source));
        RemoveCollected();
    }

    public IAudioSourceWrapper? PopFreeSource(bool ignoreSourcesLimit)
    {
        if (WatchedCount >= SOURCES_LIMIT && !ignoreSourcesLimit) return null;
        if (freeSources.Count == 0) freeSources.Add(NewSource());
        var front = freeSources[0];
        freeSources.RemoveAt(0);
        return front;
    }

    private TAudioSource NewSource()
    {
        var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "{0}_AudioSource_{1:D}", typeof(TAudioSource).Name, managedSources.Count));
        go.Transform.SetParent(sourcesParent, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        var wrapper = wrap(go);
        managedSources.Add(wrapper);
        return wrapper;
    }

    /// <summary>
    /// Makes one more free source while fewer than the limit are made, false once they are: a blast's sounds made
    /// their sources (and the playback maps their room) in its frame. The first call makes the maps' room.
    /// </summary>
    private bool roomMade;

    public bool MakeSourceAhead()
    {
        if (managedSources.Count >= SOURCES_LIMIT) return false;
        // Also when a sound played before the first call made a source: the maps' room was then never made.
        if (!roomMade)
        {
            roomMade = true;
            playingSingleSources.EnsureCapacity(2 * SOURCES_LIMIT);
            playingLoopSources.EnsureCapacity(2 * SOURCES_LIMIT);
            pausedPlaybackGuids.EnsureCapacity(2 * SOURCES_LIMIT);
            fades.EnsureCapacity(2 * SOURCES_LIMIT);
            sourcesToRemove.Capacity = Math.Max(sourcesToRemove.Capacity, 2 * SOURCES_LIMIT);
            managedSources.Capacity = Math.Max(managedSources.Capacity, 2 * SOURCES_LIMIT);
            freeSources.Capacity = Math.Max(freeSources.Capacity, 2 * SOURCES_LIMIT);
            spareFades.EnsureCapacity(2 * SOURCES_LIMIT);
        }
        var source = NewSource();
        // A fade for every source: a blast's bombs fade their loops out together.
        spareFades.Push(new FadeStep(this));
        // As one given back after its playback: off until it plays.
        source.isEnabled = false;
        freeSources.Add(source);
        return true;
    }

    public void WatchSource(Guid playbackGuid, IAudioSourceWrapper source)
    {
        if (source.loop) playingLoopSources[playbackGuid] = source;
        else playingSingleSources[playbackGuid] = source;
    }

    public void SetPlaybackPauseByGuid(Guid guid, bool isPaused)
    {
        var source = GetSourceByPlaybackGuid(guid);
        if (source is null) return;
        if (!isPaused || source.isNonPausable)
        {
            pausedPlaybackGuids.Remove(guid);
            source.UnPause();
        }
        else
        {
            pausedPlaybackGuids.Add(guid);
            source.Pause();
        }
    }

    public void StopSoundByGuid(Guid guid)
    {
        var source = GetSourceByPlaybackGuid(guid);
        if (source is null) return;
        // A pending entry of this Guid is left in place: its removal will find nothing to do.
        PerformRemoval(new AudioSourceRemoveEntry(guid, source));
    }

    public void FadeOutSoundByGuid(Guid guid, float duration, Action<Guid>? callback)
    {
        var source = GetSourceByPlaybackGuid(guid);
        if (source is null) return;
        // A second fade of the same playback replaces the first, whose caller is told at once.
        EndFade(guid);
        if (!ReferenceEquals(GetSourceByPlaybackGuid(guid), source))
        {
            // That caller stopped the playback: this fade is over before it began.
            callback?.Invoke(guid);
            return;
        }
        var step = spareFades.Count > 0 ? spareFades.Pop() : new FadeStep(this);
        step.Begin(guid, source, callback);
        var fade = Tweens.Value(0f, 1f, Math.Max(0f, duration), step.Apply)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenTime.Unscaled)
            .SetId(step)
            .OnKill(step.Killed);
        if (callback is not null) fade.OnComplete(step.Completed);
        fades[guid] = fade;
    }

    // Every bomb fades its loops out as it goes: a fade's state and calls are an object kept for the next fade once
    // its tween has ended, not new closures each time.
    private readonly Stack<FadeStep> spareFades = new();

    private sealed class FadeStep
    {
        private readonly SoundSourceContainer<TAudioSource> owner;
        private Guid guid;
        private IAudioSourceWrapper? source;
        private float startVolume;
        private Action<Guid>? callback;
        public readonly Action<float> Apply;
        public readonly Action Killed, Completed;

        public FadeStep(SoundSourceContainer<TAudioSource> owner)
        {
            this.owner = owner;
            Apply = Step;
            Killed = End;
            Completed = Tell;
        }

        public void Begin(Guid playback, IAudioSourceWrapper playing, Action<Guid>? whenFaded)
        {
            guid = playback;
            source = playing;
            startVolume = playing.volume;
            callback = whenFaded;
        }

        // The fade ends with its playback: a source handed to a new playback is never touched.
        private void Step(float f)
        {
            if (source is not null && ReferenceEquals(owner.GetSourceByPlaybackGuid(guid), source)) source.volume = startVolume + (0f - startVolume) * f;
        }

        private void Tell() => callback?.Invoke(guid);

        private void End()
        {
            owner.fades.Remove(guid);
            source = null;
            callback = null;
            owner.spareFades.Push(this);
        }
    }

    public void StopAllSounds()
    {
        foreach (var (guid, source) in playingSingleSources) sourcesToRemove.Add(new AudioSourceRemoveEntry(guid, source));
        foreach (var (guid, source) in playingLoopSources) sourcesToRemove.Add(new AudioSourceRemoveEntry(guid, source));
        RemoveCollected();
    }

    public IAudioSourceWrapper? GetSourceByPlaybackGuid(Guid playbackGuid)
    {
        if (playingSingleSources.TryGetValue(playbackGuid, out var single)) return single;
        return playingLoopSources.TryGetValue(playbackGuid, out var looping) ? looping : null;
    }

    public bool IsAnyPlaybackActive() => playingSingleSources.Count > 0 || playingLoopSources.Count > 0;

    public void OnReturnToPool()
    {
        StopAllSounds();
        playingSingleSources.Clear();
        playingLoopSources.Clear();
        freeSources.Clear();
        foreach (var s in managedSources) freeSources.Add(s);
    }

    private void RemoveCollected()
    {
        // Indexed: a removal's callbacks may stop further playbacks, which then drop their own pending entries.
        for (int i = 0; i < sourcesToRemove.Count; i++) PerformRemoval(sourcesToRemove[i]);
        sourcesToRemove.Clear();
    }

    private void PerformRemoval(AudioSourceRemoveEntry entry)
    {
        var guid = entry.playbackGuid;
        bool watched = playingSingleSources.Remove(guid) | playingLoopSources.Remove(guid);
        pausedPlaybackGuids.Remove(guid);
        if (!watched) return;
        entry.sourceWrapper.isEnabled = false;
        freeSources.Add(entry.sourceWrapper);
        playbackRemoved?.Invoke(guid);
        // Last, so that its caller's stop finds the playback already gone.
        EndFade(guid);
    }

    /// <summary>A running fade of the playback jumps to its end: its caller hears of it now.</summary>
    private void EndFade(Guid guid)
    {
        if (fades.Remove(guid, out var fade)) fade.Kill(complete: true);
    }
}
