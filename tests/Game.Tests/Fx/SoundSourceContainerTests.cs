/*
 * Exercises the pool that hands out audio sources and watches each playback by its guid. Tests
 * take a source with PopFreeSource, set it up, register it with WatchSource and start it; the
 * container then gives it back when it is stopped by guid, when CustomUpdate finds it finished, or
 * when the whole pool is returned. Each guid given up that way reaches the removed list through
 * the callback passed to the constructor, so that list shows both which playbacks ended and in
 * what order. Time only moves when a test steps the headless host.
 */
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

/// <summary>
/// xUnit makes a new instance for each test case, so the host, the pool and the removed list start
/// fresh every time.
/// </summary>
public sealed class SoundSourceContainerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<Guid> removed = new();
    private readonly SoundSourceContainer<UnityAudioSourceWrapper> pool;
    private readonly AudioClip clip;

    public SoundSourceContainerTests()
    {
        var parent = new GameObject("Sources");
        pool = new SoundSourceContainer<UnityAudioSourceWrapper>(parent.Transform, go => new UnityAudioSourceWrapper(go.AddComponent<AudioSource>()), removed.Add);
        // 2205 samples at 22050 per second make a clip of 0.1 s, the length that the time steps in
        // the tests are chosen against.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.2f);
        clip = AudioClip.FromBytes("tone", AudioClip.EncodeWav(samples, 1, 22050))!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Follows the order a playback needs: the source is enabled and given its clip before it is
    /// watched, and watched before it starts.
    /// </summary>
    private (Guid Guid, IAudioSourceWrapper Source) Play(bool loop)
    {
        var source = pool.PopFreeSource(false)!;
        source.isEnabled = true;
        source.clip = clip;
        source.loop = loop;
        var guid = Guid.NewGuid();
        pool.WatchSource(guid, source);
        source.Play();
        return (guid, source);
    }

    [Fact]
    public void ANonPausableSourcePlaysOnWhenAskedToPauseAndIsNotHeldAsPaused()
    {
        var (guid, source) = Play(loop: false);
        source.isNonPausable = true;
        pool.SetPlaybackPauseByGuid(guid, true);
        Assert.True(source.isPlaying);
        Assert.False(pool.IsPaused(guid));
        // 0.2 s outlasts the 0.1 s clip, so the next update must find the source finished. Had the
        // refused pause been recorded, the playback could be kept as paused and its guid would not
        // arrive.
        host.StepSeconds(0.2f);
        pool.CustomUpdate(0f);
        Assert.Equal([guid], removed);
    }

    [Fact]
    public void SourcesMadeAheadWaitOffUpToTheLimitAndServeThePlaybacksInTheirOrder()
    {
        // MakeSourceAhead returns false once the limit is reached, which ends the loop; made then
        // counts the successful calls.
        int made = 0;
        while (pool.MakeSourceAhead()) made++;
        Assert.Equal(SoundSourceContainer<UnityAudioSourceWrapper>.SOURCES_LIMIT, made);
        Assert.All(pool.FreeSources, s => Assert.False(s.isEnabled));

        var (guid, source) = Play(loop: false);
        Assert.Same(pool.ManagedSources[0], source);
        Assert.True(source.isPlaying);
        Assert.Equal(made, pool.ManagedSources.Count);
        pool.StopSoundByGuid(guid);
        // A stopped source goes to the end of the free list, while the first one created was the
        // first handed out.
        Assert.Same(source, pool.FreeSources[^1]);
    }

    [Fact]
    public void ASoundPlayedBeforeTheSourcesAreMadeAheadLeavesTheMapsTheirRoomAllTheSame()
    {
        // One playback goes through the maps before any source is made ahead, so they are already
        // in use when room for the full limit is needed.
        var early = Play(loop: false);
        pool.StopSoundByGuid(early.Guid);
        while (pool.MakeSourceAhead()) { }
        var sources = new List<IAudioSourceWrapper>();
        for (int i = 0; i < SoundSourceContainer<UnityAudioSourceWrapper>.SOURCES_LIMIT; i++) sources.Add(pool.PopFreeSource(false)!);
        var guids = sources.Select(_ => Guid.NewGuid()).ToArray();
        // The sources and guids are prepared beforehand so that the measured span holds only the
        // WatchSource calls. One map growing during them would make the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sources.Count; i++) pool.WatchSource(guids[i], sources[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SourcesAreNamedInOrderAndAfterReturnToPoolTheFreeListIsEveryoneInCreationOrder()
    {
        var a = Play(loop: true);
        var b = Play(loop: false);
        var c = Play(loop: true);
        pool.StopSoundByGuid(b.Guid);
        Assert.Equal(["UnityAudioSourceWrapper_AudioSource_0", "UnityAudioSourceWrapper_AudioSource_1", "UnityAudioSourceWrapper_AudioSource_2"],
            pool.ManagedSources.Select(s => s.BoundSource.GameObject.Name));

        pool.OnReturnToPool();
        Assert.Equal(pool.ManagedSources, pool.FreeSources);
        Assert.False(pool.IsAnyPlaybackActive());
        // b was stopped by hand and so comes first; returning the pool then ends a and c in
        // creation order, without reporting b again.
        Assert.Equal([b.Guid, a.Guid, c.Guid], removed);
        Assert.All(pool.ManagedSources, s => Assert.False(s.isEnabled));
    }

    /// <summary>
    /// Pitch is clamped to the configured range and NaN becomes 1, so -2 and 0 both give the
    /// minimum and 7 gives the maximum.
    /// </summary>
    [Theory]
    [InlineData(-2f, SoundConfig.MinimumPitch)]
    [InlineData(0f, SoundConfig.MinimumPitch)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(7f, SoundConfig.MaximumPitch)]
    [InlineData(float.NaN, 1f)]
    public void AConfigsPitchIsKeptPlayableAndItsVolumeWithinZeroToOne(float pitch, float expected)
    {
        var config = new GameObject("Sound").AddComponent<SoundConfig>();
        config.Init(clip, 1.5f);
        config.pitch = pitch;
        var source = pool.PopFreeSource(false)!;
        // Set beforehand to show that applying a config overwrites a flag left on a reused source.
        // The volume of 1.5 likewise comes out as 1.
        source.isNonPausable = true;
        config.ApplySelfToSource(source);
        Assert.Equal(expected, source.pitch);
        Assert.Equal(1f, source.volume);
        Assert.False(source.isNonPausable);
        Assert.Same(clip, source.clip);
    }

    [Fact]
    public void AOneShotAtANegativePitchStillEndsAndIsReclaimed()
    {
        var config = new GameObject("Sound").AddComponent<SoundConfig>();
        config.Init(clip, 1f);
        config.pitch = -1f;
        var source = pool.PopFreeSource(false)!;
        source.isEnabled = true;
        config.ApplySelfToSource(source);
        var guid = Guid.NewGuid();
        pool.WatchSource(guid, source);
        source.PlayOneShot(1f);
        // 0.1 s of sound at the lowest pitch lasts 2 s.
        host.StepSeconds(2.1f);
        pool.CustomUpdate(0f);
        Assert.Equal([guid], removed);
    }
}
