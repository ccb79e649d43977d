using Prismfall.Framework;

namespace Prismfall.Fx;

public partial class SoundManager
{
    // ---- playing ----

    /// <summary>Plays an effect by key; the empty Guid when nothing plays (empty key, sounds off, a repeat too soon, no free source).</summary>
    public Guid PlaySound(string? key, bool isLooping, bool ignoreSourcesLimit)
    {
        var config = EffectConfig(key, "No sound ", out var category);
        if (config is null || soundController is null) return Guid.Empty;
        var data = PlaySound(config, category, soundController, isLooping, ignoreSourcesLimit);
        Register(data, soundController);
        return data.soudGuid;
    }

    private bool playbackRoomMade;

    /// <summary>
    /// Makes one more effect source ahead of play, false once there are enough; the first call makes room in the
    /// playback maps. A level calls it a step a frame with the rest it makes ahead.
    /// </summary>
    public bool MakeSourceAhead()
    {
        if (soundController.IsNull() || !soundController!.MakeSourceAhead()) return false;
        if (playbackRoomMade) return true;
        playbackRoomMade = true;
        int room = 2 * SoundSourceContainer<UnityAudioSourceWrapper>.SOURCES_LIMIT;
        activeSounds.Capacity = Math.Max(activeSounds.Capacity, room);
        soundsControllersByGuid.EnsureCapacity(room);
        activeSoundsInitialVolume.EnsureCapacity(room);
        // Each category's list grew at a new peak of its playbacks, in a blast's frame.
        foreach (var category in EnumCategoriesArray)
        {
            if (!activeSoundsGuidsByCategory.TryGetValue(category, out var list)) activeSoundsGuidsByCategory.Add(category, new List<Guid>(room));
            else list.Capacity = Math.Max(list.Capacity, room);
        }
        GameObject.World.GetSystem<AudioSystem>().ReserveVoices(room);
        return true;
    }

    /// <summary>Plays an effect once at a volume scale (0..1); never beyond the source limit.</summary>
    public Guid PlayOneShot(string? key, float volume)
    {
        var config = EffectConfig(key, "No one shot sound ", out var category);
        if (config is null || soundController is null) return Guid.Empty;
        var data = PlayOneShot(config, category, soundController, volume);
        Register(data, soundController);
        return data.soudGuid;
    }

    /// <summary>Replaces the current music; with music switched off it only stops it.</summary>
    public void PlayMusic(string? key, bool isLooping)
    {
        StopMusic();
        if (!IsMusicEnabled || musicController is null || string.IsNullOrWhiteSpace(key)) return;
        var config = SoundConfigByKey(key, out var category);
        if (config is null)
        {
            CustomDebug.LogError("No sound " + key);
            return;
        }
        if (config.Clip is null) return;
        var data = PlaySound(config, category, musicController, isLooping, false);
        Register(data, musicController);
    }

    public void StopMusic()
    {
        if (!activeSoundsGuidsByCategory.TryGetValue(MusicCategory.Music, out var music)) return;
        // Backwards: each stop takes its Guid out of this list.
        for (int i = music.Count - 1; i >= 0; i--)
            if (i < music.Count) StopSound(music[i]);
    }

    /// <summary>Stops one playback. Unknown, empty and already stopped Guids are ignored, so every stop path may call it.</summary>
    public void StopSound(Guid guid)
    {
        if (!soundsControllersByGuid.Remove(guid, out var controller)) return;
        // Forgotten before the controller is told, so that its removal calling back here finds nothing.
        activeSounds.Remove(guid);
        foreach (var category in EnumCategoriesArray)
            if (activeSoundsGuidsByCategory.TryGetValue(category, out var list) && list.Remove(guid))
            {
                activeSoundsInitialVolume.Remove(guid);
                break;
            }
        controller.StopSoundByGuid(guid);
    }

    /// <summary>
    /// Fades the playback to silence over unscaled seconds, then calls back with its Guid; the playback stays until
    /// someone stops it (a stop during the fade calls back at once).
    /// </summary>
    public void FadeOutSoundByGuid(Guid soudGuid, float duration, Action<Guid>? callbackSoundFinishFadeOut)
    {
        if (soundsControllersByGuid.TryGetValue(soudGuid, out var controller))
            controller.FadeOutSoundByGuid(soudGuid, duration, callbackSoundFinishFadeOut);
    }

    public void PlayPauseSound(Guid guid, bool isPause)
    {
        if (soundsControllersByGuid.TryGetValue(guid, out var controller)) controller.SetPlaybackPauseByGuid(guid, isPause);
    }

    /// <summary>The playback's source volume, clamped to 0..1.</summary>
    public void SetSoundVolume(Guid guid, float volume)
    {
        if (soundsControllersByGuid.TryGetValue(guid, out var controller)) controller.SetPlaybackVolume(guid, volume);
    }

    /// <summary>Multiplies the playback's pitch (kept within 0.05..3): a series of one sound can climb.</summary>
    public void MultiplySoundPitch(Guid guid, float factor)
    {
        if (soundsControllersByGuid.TryGetValue(guid, out var controller)) controller.MultiplyPlaybackPitch(guid, factor);
    }

    public bool IsPlaybackActive(Guid guid) => soundsControllersByGuid.ContainsKey(guid);

    public void StopAllSounds()
    {
        musicController?.StopAllSounds();
        soundController?.StopAllSounds();
    }

    // ---- categories ----

    /// <summary>Every playback of the category gets <paramref name="volume"/> times its authored volume.</summary>
    public void SetSoundsVolumeForCategory(MusicCategory category, float volume)
    {
        if (!activeSoundsGuidsByCategory.TryGetValue(category, out var list)) return;
        foreach (var guid in list)
            SetSoundVolume(guid, volume * (activeSoundsInitialVolume.TryGetValue(guid, out var initial) ? initial : 1f));
    }

    public void SetSoundsPauseByCategory(MusicCategory category, bool isPaused)
    {
        if (activeSoundsGuidsByCategory.TryGetValue(category, out var list))
            foreach (var guid in list) PlayPauseSound(guid, isPaused);
        pausedCategoriesDictionary[category] = isPaused;
    }

    /// <summary>Mutes a category by pausing its playbacks (the switches mute by volume instead).</summary>
    public void SetSoundsMutingByCategory(MusicCategory category, bool isMuted)
    {
        if (activeSoundsGuidsByCategory.TryGetValue(category, out var list))
            foreach (var guid in list) PlayPauseSound(guid, isMuted);
        mutedCategoriesDictionary[category] = isMuted;
    }

    // ---- steps ----

    /// <summary>The config of an effect that may play now, or null (and why, where it is worth a line).</summary>
    private SoundConfig? EffectConfig(string? key, string missingMessage, out MusicCategory category)
    {
        category = MusicCategory.None;
        if (string.IsNullOrWhiteSpace(key)) return null;
        var config = SoundConfigByKey(key, out category);
        if (!IsSoundsEnabled) return null;
        if (config is null)
        {
            CustomDebug.LogError(missingMessage + key);
            return null;
        }
        // A sound whose file is missing or damaged was told once, when it was read; it plays silence without a line.
        if (config.Clip is null) return null;
        return CheckSoundTimeExpired(key, config.MinSecondsBetweenSimilarPlay) ? config : null;
    }

    private PlaySoundData PlaySound(SoundConfig sound, MusicCategory category, SoundsSourceController controller, bool isLooping, bool shouldIgnoreSourcesLimit)
    {
        bool ignoreLimit = shouldIgnoreSourcesLimit || sound.ShouldIgnoreSourcesLimit;
        var guid = controller.PlaySound(sound, isLooping, IsCategoryMuted(category), ignoreLimit, AudioMixerGroupForCategory(category));
        return new PlaySoundData(guid, category, SoundConfig.ClampVolume(sound.Volume));
    }

    private PlaySoundData PlayOneShot(SoundConfig sound, MusicCategory category, SoundsSourceController controller, float volume)
    {
        var guid = controller.PlayOneShot(sound, SoundConfig.ClampVolume(volume), false, AudioMixerGroupForCategory(category));
        // Muted by the source's volume, as looping sounds are: unmuting then restores the authored volume, and the
        // requested scale stays on the one-shot's own voice.
        if (guid != Guid.Empty && IsCategoryMuted(category)) controller.SetPlaybackVolume(guid, 0f);
        return new PlaySoundData(guid, category, SoundConfig.ClampVolume(sound.Volume));
    }

    /// <summary>Registers a started playback, and holds it at once when its category is paused.</summary>
    private void Register(PlaySoundData data, SoundsSourceController controller)
    {
        AddActiveGuid(data.soudGuid, data.soundCategory, controller, data.initialVolume);
        if (data.soudGuid != Guid.Empty && IsCategoryPaused(data.soundCategory)) PlayPauseSound(data.soudGuid, true);
    }

    private void AddActiveGuid(Guid guid, MusicCategory category, SoundsSourceController controller, float initialVolume)
    {
        if (guid == Guid.Empty) return;
        soundsControllersByGuid[guid] = controller;
        if (!activeSoundsGuidsByCategory.TryGetValue(category, out var list))
        {
            list = new List<Guid>();
            activeSoundsGuidsByCategory.Add(category, list);
        }
        list.Add(guid);
        activeSounds.Add(guid);
        activeSoundsInitialVolume[guid] = initialVolume;
    }

    /// <summary>
    /// The repeat guard: a key plays again only when strictly more than <paramref name="secondsBetweenSimilarPlay"/>
    /// seconds passed since its last accepted play; a refusal leaves the record as it was.
    /// </summary>
    private bool CheckSoundTimeExpired(string key, float secondsBetweenSimilarPlay)
    {
        double now = MonotonicClock();
        if (dateTimeAudioPlayData.TryGetValue(key, out var last) && !(now - last > secondsBetweenSimilarPlay)) return false;
        dateTimeAudioPlayData[key] = now;
        return true;
    }
}
