namespace Cadenzo.Engine;

/// <summary>
/// Where the mixer's sound goes: an output pulls buffers of interleaved stereo float from
/// <see cref="AudioMixer.Render(Span{float})"/> at its own pace, usually on its own thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Output frames per second; the mixer renders at this rate.</summary>
    int SampleRate { get; }

    /// <summary>Frames in one pulled buffer (the pace at which the DSP clock moves).</summary>
    int BufferFrames { get; }

    /// <summary>Whether buffers are pulled by real time (the main thread's clock is then smoothed
    /// between pulls) rather than by hand (the clock is the exact frame count).</summary>
    bool IsRealTime { get; }

    /// <summary>Whether each buffer is rendered at the engine-clock instant it stands for, so the DSP
    /// clock can be read at any instant off the line through the pulls (real-time outputs; a stepped
    /// run's manual output, whose engine clock is game time). Otherwise a read is the frame count.</summary>
    bool StampsPullsOnEngineClock => IsRealTime;

    /// <summary>Whether the DSP clock must settle on this output's pulls before a song is started on it
    /// (a device whose pulls jitter, or whose server fills its buffer first); an output that stamps each
    /// buffer with its exact due time, or is driven by hand, is exact from its first buffer.</summary>
    bool NeedsSettling => IsRealTime;

    /// <summary>Seconds from the moment the DSP clock reaches a frame to the moment that frame is
    /// heard (the output's buffering, from its buffer setup); the song clock takes it off.</summary>
    double LatencySeconds => 0;

    /// <summary>Begins pulling buffers from <paramref name="mixer"/>.</summary>
    void Start(AudioMixer mixer);

    /// <summary>Stops pulling. When this returns, no further <c>Render</c> call is made.</summary>
    void Stop();
}
