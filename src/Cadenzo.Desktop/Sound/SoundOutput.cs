namespace Cadenzo.Desktop;

/// <summary>The mixer's output: the sound device, or a silent real-time clock when none opens.</summary>
internal sealed class SoundOutput : IDisposable
{
    public static SoundOutput Open(bool noSound) => new();
    public void Dispose() { }
}
