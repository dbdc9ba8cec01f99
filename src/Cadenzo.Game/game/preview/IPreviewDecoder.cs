using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Makes a preview's clip off the frame thread. The task ends with the clip, or null when cancelled;
/// a failure ends it faulted.</summary>
public interface IPreviewDecoder
{
    Task<AudioClip?> Decode(PreviewRequest request, CancellationToken cancel);
}

/// <summary>Where a preview plays: the menu's music source, or a fake in tests.</summary>
public interface IPreviewOutput
{
    void Play(AudioClip clip);
    void SetVolume(float volume);
    void Stop();
}
