namespace Cadenzo.Engine;

// Main-thread side of the mixer: which slots are in use, and the commands that drive them.
public sealed partial class AudioMixer
{
    private readonly IVoiceOwner?[] owners = new IVoiceOwner?[MaxVoices];
    private readonly bool[] inUse = new bool[MaxVoices];
    private readonly bool[] oneShot = new bool[MaxVoices];
    private readonly long[] allocatedAt = new long[MaxVoices];
    private readonly int[] generations = new int[MaxVoices];
    private readonly int[] freeSlots = new int[MaxVoices];
    private int freeCount;
    private long allocationCounter;
    private int commandSerial;
    private bool warnedFull;

    /// <summary>The main thread's DSP time in seconds (smoothed for real-time outputs, never backwards).</summary>
    public double dspTime => DspFrames() / SampleRate;

    /// <summary>Voice slots currently held by sources (main-thread view).</summary>
    public int VoicesInUse => MaxVoices - freeCount;

    internal double DspFrames() => Clock.ReadFrames(EngineClock.Now);

    /// <summary>The output frame a command given now takes effect at.</summary>
    internal long NowFrame() => (long)Math.Round(DspFrames());

    /// <summary>Converts a DSP time in seconds to the output frame it falls on.</summary>
    internal long FrameOf(double dspTimeSeconds) => (long)Math.Round(dspTimeSeconds * SampleRate);

    private void InitialiseAllocator()
    {
        freeCount = 0;
        for (int i = MaxVoices - 1; i >= 0; i--)
        {
            inUse[i] = false;
            owners[i] = null;
            freeSlots[freeCount++] = i;
        }
    }

    private void ResetAllocator()
    {
        InitialiseAllocator();
        warnedFull = false;
    }

    /// <summary>Takes a free voice slot for <paramref name="owner"/>. When none is free, finished voices
    /// are taken back first, then the oldest one-shot sound is cut. Returns <see cref="VoiceHandle.None"/>
    /// (with a warning, once) when every voice is a source's main sound.</summary>
    internal VoiceHandle Allocate(IVoiceOwner owner, bool isOneShot)
    {
        if (freeCount == 0) ReclaimFinished();
        if (freeCount == 0) StealOldestOneShot();
        if (freeCount == 0)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Log.Warning($"Audio: all {MaxVoices} voices are playing; further sounds are dropped until one ends.");
            }
            return VoiceHandle.None;
        }
        int slot = freeSlots[--freeCount];
        inUse[slot] = true;
        owners[slot] = owner;
        oneShot[slot] = isOneShot;
        allocatedAt[slot] = ++allocationCounter;
        int generation = ++generations[slot];
        return new VoiceHandle(slot, generation);
    }

    /// <summary>Gives a slot back (after a stop, or once its end was seen).</summary>
    internal void Release(VoiceHandle handle)
    {
        if (!IsCurrent(handle)) return;
        inUse[handle.slot] = false;
        owners[handle.slot] = null;
        freeSlots[freeCount++] = handle.slot;
    }

    internal bool IsCurrent(VoiceHandle handle) =>
        handle.IsValid && inUse[handle.slot] && generations[handle.slot] == handle.generation;

    /// <summary>Whether the audio thread has reported the voice's clip over (or the voice gone).</summary>
    internal bool HasEnded(VoiceHandle handle)
    {
        if (!IsCurrent(handle)) return true;
        var report = ReadReport(handle.slot);
        return report.generation == handle.generation && report.state is VoiceState.Finished or VoiceState.Idle;
    }

    private void ReclaimFinished()
    {
        for (int slot = 0; slot < MaxVoices; slot++)
        {
            if (!inUse[slot]) continue;
            var handle = new VoiceHandle(slot, generations[slot]);
            if (!HasEnded(handle)) continue;
            var owner = owners[slot];
            Release(handle);
            owner?.OnVoiceReclaimed(handle);
        }
        if (freeCount > 0) warnedFull = false;
    }

    private void StealOldestOneShot()
    {
        int oldest = -1;
        for (int slot = 0; slot < MaxVoices; slot++)
            if (inUse[slot] && oneShot[slot] && (oldest < 0 || allocatedAt[slot] < allocatedAt[oldest])) oldest = slot;
        if (oldest < 0) return;
        var handle = new VoiceHandle(oldest, generations[oldest]);
        var owner = owners[oldest];
        Stop(handle);
        owner?.OnVoiceReclaimed(handle);
    }

    /// <summary>Starts <paramref name="clip"/> on the voice at output frame <paramref name="startFrame"/>,
    /// from <paramref name="positionFrames"/> clip frames in, at <paramref name="rate"/> clip seconds per
    /// output second (resampled, so the pitch follows, unless <paramref name="keepPitch"/>). Returns the command's serial.
    /// <paramref name="keepPitch"/>: a rate other than 1 is time-stretched, the pitch kept (<see cref="TimeStretcher"/>).</summary>
    internal int Start(VoiceHandle handle, AudioClip clip, long startFrame, double positionFrames, float volume, bool loop, AudioGroup group = AudioGroup.Music, double rate = 1.0, bool keepPitch = false)
    {
        long now = NowFrame();
        if (keepPitch && handle.slot >= 0 && handle.slot < MaxVoices) voices[handle.slot].EnsureStretcher();
        return Submit(new VoiceCommand
        {
            kind = VoiceCommandKind.Start, slot = handle.slot, generation = handle.generation,
            atFrame = now, startFrame = startFrame, position = positionFrames, volume = volume, loop = loop, clip = clip, group = group, rate = rate,
            keepPitch = keepPitch,
        });
    }

    /// <summary>At output frame <paramref name="atFrame"/>, fades the voice out over
    /// <see cref="MixerVoice.SeekFadeFrames"/>, moves it to <paramref name="positionFrames"/> at
    /// <paramref name="rate"/> and fades it back in: the new position is heard from atFrame + SeekFadeFrames.
    /// A paused or waiting voice moves at once.</summary>
    internal int FadeSeek(VoiceHandle handle, long atFrame, double positionFrames, double rate)
    {
        var c = Simple(VoiceCommandKind.FadeSeek, handle);
        c.atFrame = atFrame;
        c.position = positionFrames;
        c.rate = rate;
        return SubmitIfCurrent(c);
    }

    /// <summary>Stops the voice now and frees its slot at once (later commands for the slot come after the stop).</summary>
    internal void Stop(VoiceHandle handle)
    {
        if (!IsCurrent(handle)) return;
        Submit(Simple(VoiceCommandKind.Stop, handle));
        Release(handle);
    }

    internal void Pause(VoiceHandle handle) => SubmitIfCurrent(Simple(VoiceCommandKind.Pause, handle));
    internal void Resume(VoiceHandle handle) => SubmitIfCurrent(Simple(VoiceCommandKind.Resume, handle));

    /// <summary>Pauses (or resumes) the voice at output frame <paramref name="atFrame"/>. A frame the audio
    /// thread has already rendered still counts: the voice's position is set as if it had stopped
    /// (or started again) exactly there.</summary>
    internal void PauseAt(VoiceHandle handle, long atFrame)
    {
        var c = Simple(VoiceCommandKind.Pause, handle);
        c.atFrame = atFrame;
        SubmitIfCurrent(c);
    }

    internal void ResumeAt(VoiceHandle handle, long atFrame)
    {
        var c = Simple(VoiceCommandKind.Resume, handle);
        c.atFrame = atFrame;
        SubmitIfCurrent(c);
    }

    internal int Seek(VoiceHandle handle, double positionFrames)
    {
        var c = Simple(VoiceCommandKind.Seek, handle);
        c.position = positionFrames;
        return SubmitIfCurrent(c);
    }

    internal void SetVolume(VoiceHandle handle, float volume)
    {
        var c = Simple(VoiceCommandKind.SetVolume, handle);
        c.volume = volume;
        SubmitIfCurrent(c);
    }

    internal void SetLoop(VoiceHandle handle, bool loop)
    {
        var c = Simple(VoiceCommandKind.SetLoop, handle);
        c.loop = loop;
        SubmitIfCurrent(c);
    }

    private VoiceCommand Simple(VoiceCommandKind kind, VoiceHandle handle) => new()
    {
        kind = kind, slot = handle.slot, generation = handle.generation, atFrame = NowFrame(),
    };

    private int SubmitIfCurrent(VoiceCommand command) =>
        IsCurrent(new VoiceHandle(command.slot, command.generation)) ? Submit(command) : 0;

    private int Submit(VoiceCommand command)
    {
        command.serial = ++commandSerial;
        Enqueue(in command);
        return command.serial;
    }
}
