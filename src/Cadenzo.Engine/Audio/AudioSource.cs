namespace Cadenzo.Engine;

/// <summary>
/// Plays clips through the engine's mixer: one main sound (<see cref="Play"/>,
/// <see cref="PlayScheduled"/>) that can be paused, played on and moved with <see cref="time"/>, plus any
/// number of overlapping one-shot sounds (<see cref="PlayOneShot"/>, for hit sounds).
/// <para>Every call returns at once; the sound changes at the output frame of the main thread's
/// <see cref="AudioSettings.dspTime"/> at the call, so a pause and a play-on leave the clip exactly
/// where the clock says. Main thread only.</para>
/// <para>Choices worth knowing: <see cref="isPlaying"/> is true from <see cref="PlayScheduled"/> on, also
/// while waiting for the scheduled start; it is false while paused and once a clip that does not loop
/// has ended. A pause during that wait holds the wait, so the start moves by the length of the pause.
/// Pause affects the main sound only; <see cref="Stop"/>, disabling and destroying stop one-shots too.
/// Assigning a different clip stops the main sound. <see cref="time"/> set before playing chooses where
/// the next play starts; it reads back the play position, updated once per mixed buffer.</para>
/// </summary>
public sealed class AudioSource : Component, IVoiceOwner
{
    private enum PlayState { Stopped, Playing, Paused }

    private readonly record struct OneShot(VoiceHandle handle, float volumeScale);

    private readonly List<OneShot> oneShots = new(8);
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;

    /// <summary>Whose volume setting this source follows: the song's (music) or the game's sounds (effects).</summary>
    public AudioGroup group = AudioGroup.Music;
    private bool loopValue;
    private PlayState state;
    private VoiceHandle voice = VoiceHandle.None;
    private double nextStartFrames;
    private double requestedFrames;
    private int positionSerial;
    private bool warnedNoClip;
    private bool warnedInactive;

    private static AudioMixer Mixer => AudioEngine.Mixer;

    /// <summary>The clip of the main sound. Assigning a different clip stops the main sound.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            StopMainVoice();
            clipValue = value;
            nextStartFrames = 0;
            warnedNoClip = false;
        }
    }

    /// <summary>Loudness from 0 to 1; applies at once to the main sound and to one-shots (times their scale).</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volumeValue) return;
            volumeValue = v;
            if (state != PlayState.Stopped) Mixer.SetVolume(voice, v);
            foreach (var shot in oneShots) Mixer.SetVolume(shot.handle, v * shot.volumeScale);
        }
    }

    /// <summary>Playback rate of the main sound, clip seconds per second heard, from
    /// <see cref="MinPitch"/> to <see cref="MaxPitch"/> (1 = as recorded). The clip is resampled, so the
    /// pitch changes with the rate, like a turntable. Takes effect at the next play; one-shots always
    /// play at 1.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    /// <summary>Whether a <see cref="pitch"/> other than 1 keeps the clip's pitch (time-stretched, see
    /// <see cref="TimeStretcher"/>) instead of resampling it like a turntable. Takes effect at the next play.</summary>
    public bool keepPitch;

    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    /// <summary>Whether the main sound starts over when it reaches the clip's end.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            if (value == loopValue) return;
            loopValue = value;
            if (state != PlayState.Stopped) Mixer.SetLoop(voice, value);
        }
    }

    /// <summary>True from a play call (scheduled or not) until the clip ends or the sound is stopped; false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            Refresh();
            return state == PlayState.Playing;
        }
    }

    /// <summary>The play position in seconds. Set while stopped, it is where the next play starts; set
    /// while playing, scheduled or paused, the sound moves there. Clamped to the clip.</summary>
    public float time
    {
        get => clipValue == null ? 0f : (float)(PositionFrames() / clipValue.frequency);
        set
        {
            if (clipValue == null || float.IsNaN(value)) return;
            MoveTo(Math.Round(Math.Clamp((double)value, 0, clipValue.lengthSeconds) * clipValue.frequency));
        }
    }

    /// <summary>The play position in frames of the clip's own rate (see <see cref="time"/>).</summary>
    public int timeSamples
    {
        get => (int)Math.Floor(PositionFrames());
        set
        {
            if (clipValue == null) return;
            MoveTo(Math.Clamp(value, 0, clipValue.samples));
        }
    }

    /// <summary>Plays the clip from the start (or the time set before), cutting a sound already playing.</summary>
    public void Play() => PlayAtFrame(Mixer.NowFrame());

    /// <summary>Plays the clip starting exactly at DSP time <paramref name="time"/> (seconds on
    /// <see cref="AudioSettings.dspTime"/>), cutting a sound already playing. A time already past starts
    /// at once; if less than a second past, the missed part is skipped so the clip stays on the clock.</summary>
    public void PlayScheduled(double time)
    {
        if (double.IsNaN(time) || double.IsInfinity(time))
        {
            Log.Warning($"AudioSource on '{gameObject.name}' was asked to play at an invalid DSP time ({time}); it plays now.");
            Play();
            return;
        }
        PlayAtFrame(Mixer.FrameOf(time));
    }

    /// <summary>Pauses the main sound, keeping its position. Nothing happens unless it is playing.</summary>
    public void Pause()
    {
        Refresh();
        if (state != PlayState.Playing) return;
        Mixer.Pause(voice);
        state = PlayState.Paused;
    }

    /// <summary>Pauses the main sound at DSP time <paramref name="dspTime"/> (a time on
    /// <see cref="AudioSettings.dspTime"/> at or a little before now), so the sound stops exactly where
    /// a clock read at that time says it is. Nothing happens unless it is playing.</summary>
    public void PauseAt(double dspTime)
    {
        Refresh();
        if (state != PlayState.Playing) return;
        Mixer.PauseAt(voice, Mixer.FrameOf(dspTime));
        state = PlayState.Paused;
    }

    /// <summary>Plays on after a pause, from where it stood, as of DSP time <paramref name="dspTime"/>.</summary>
    public void UnPauseAt(double dspTime)
    {
        Refresh();
        if (state != PlayState.Paused) return;
        Mixer.ResumeAt(voice, Mixer.FrameOf(dspTime));
        state = PlayState.Playing;
    }

    /// <summary>Plays on after <see cref="Pause"/>, from where it stood. Nothing happens unless paused.</summary>
    public void UnPause()
    {
        Refresh();
        if (state != PlayState.Paused) return;
        Mixer.Resume(voice);
        state = PlayState.Playing;
    }

    /// <summary>Seconds a <see cref="FadeSeekAt"/> takes from its DSP time until the new place is heard.</summary>
    public static double SeekFadeSeconds => (double)MixerVoice.SeekFadeFrames / Mixer.SampleRate;

    /// <summary>
    /// Moves the playing main sound to <paramref name="timeSeconds"/> at <paramref name="rate"/> without
    /// a click: from DSP time <paramref name="dspTime"/> (best a little ahead, so the output has not
    /// rendered it yet) it fades out over <see cref="SeekFadeSeconds"/>, jumps and fades back in. The new
    /// place is heard from the returned DSP time on. Not playing: nothing happens and the time is returned as given.
    /// </summary>
    public double FadeSeekAt(double dspTime, float timeSeconds, float rate)
    {
        Refresh();
        if (state == PlayState.Stopped || clipValue == null || float.IsNaN(timeSeconds)) return dspTime;
        pitch = rate;
        requestedFrames = Math.Round(Math.Clamp((double)timeSeconds, 0, clipValue.lengthSeconds) * clipValue.frequency);
        long at = Mixer.FrameOf(dspTime);
        positionSerial = Mixer.FadeSeek(voice, at, requestedFrames, pitchValue);
        return (double)(at + MixerVoice.SeekFadeFrames) / Mixer.SampleRate;
    }

    /// <summary>Stops the main sound and all one-shots; the next play starts from the beginning.</summary>
    public void Stop()
    {
        StopMainVoice();
        foreach (var shot in oneShots) Mixer.Stop(shot.handle);
        oneShots.Clear();
        nextStartFrames = 0;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this source plays (sounds
    /// overlap), at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warning($"AudioSource on '{gameObject.name}' was asked to play a one-shot without a clip.");
            return;
        }
        if (!IsAbleToPlay()) return;
        PruneOneShots();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var handle = Mixer.Allocate(this, isOneShot: true);
        if (!handle.IsValid) return;
        long now = Mixer.NowFrame();
        Mixer.Start(handle, oneShotClip, now, 0, volumeValue * scale, loop: false, group);
        oneShots.Add(new OneShot(handle, scale));
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    void IVoiceOwner.OnVoiceReclaimed(VoiceHandle handle)
    {
        if (handle == voice)
        {
            voice = VoiceHandle.None;
            state = PlayState.Stopped;
            return;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].handle == handle) oneShots.RemoveAt(i);
    }

    private void PlayAtFrame(long startFrame)
    {
        if (!CanPlay()) return;
        var playClip = clipValue!;
        StopMainVoice();
        voice = Mixer.Allocate(this, isOneShot: false);
        if (!voice.IsValid) return;
        requestedFrames = nextStartFrames;
        positionSerial = Mixer.Start(voice, playClip, startFrame, requestedFrames, volumeValue, loopValue, group, pitchValue, keepPitch);
        nextStartFrames = 0;
        state = PlayState.Playing;
    }

    private bool CanPlay()
    {
        if (clipValue == null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{gameObject.name}' has no clip to play.");
            warnedNoClip = true;
            return false;
        }
        return IsAbleToPlay();
    }

    private bool IsAbleToPlay()
    {
        if (!isActiveAndEnabled)
        {
            if (!warnedInactive) Log.Warning($"AudioSource on '{gameObject.name}' is disabled or inactive and cannot play.");
            warnedInactive = true;
            return false;
        }
        return true;
    }

    private void MoveTo(double frames)
    {
        Refresh();
        if (state == PlayState.Stopped)
        {
            nextStartFrames = frames;
            return;
        }
        requestedFrames = frames;
        positionSerial = Mixer.Seek(voice, frames);
    }

    private double PositionFrames()
    {
        Refresh();
        if (state == PlayState.Stopped) return nextStartFrames;
        var report = Mixer.ReadReport(voice.slot);
        bool caughtUp = report.generation == voice.generation && report.appliedSerial >= positionSerial;
        return caughtUp ? report.position : requestedFrames;
    }

    /// <summary>Notices a main sound that ended on the audio thread.</summary>
    private void Refresh()
    {
        if (state == PlayState.Stopped || !Mixer.HasEnded(voice)) return;
        Mixer.Release(voice);
        voice = VoiceHandle.None;
        state = PlayState.Stopped;
        nextStartFrames = 0;
    }

    private void StopMainVoice()
    {
        if (state != PlayState.Stopped) Mixer.Stop(voice);
        voice = VoiceHandle.None;
        state = PlayState.Stopped;
    }

    private void PruneOneShots()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!Mixer.HasEnded(oneShots[i].handle)) continue;
            Mixer.Release(oneShots[i].handle);
            oneShots.RemoveAt(i);
        }
    }
}
