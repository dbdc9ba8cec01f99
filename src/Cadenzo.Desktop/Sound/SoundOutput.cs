using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>The mixer's output: the sound device, or a silent real-time clock when none opens.</summary>
internal sealed class SoundOutput : IDisposable
{
    // Until the sound device output exists, the silent real-time output keeps the DSP clock (and so every song) running.
    public static SoundOutput Open(bool noSound)
    {
        AudioEngine.Start(new RealtimeSilentOutput());
        return new();
    }

    public void Dispose() => AudioEngine.Stop();
}
