using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Plays previews on an audio source of the music group, so the music volume setting applies.</summary>
public sealed class AudioSourcePreviewOutput : IPreviewOutput
{
    private readonly AudioSource source;

    public AudioSourcePreviewOutput(AudioSource source)
    {
        this.source = source;
        source.group = AudioGroup.Music;
        source.loop = false;
    }

    public void Play(AudioClip clip)
    {
        source.clip = clip;
        source.time = 0f;
        source.Play();
    }

    public void SetVolume(float volume) => source.volume = volume;

    public void Stop() => source.Stop();
}
