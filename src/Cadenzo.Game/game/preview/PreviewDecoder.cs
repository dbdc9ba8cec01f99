using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Decodes a preview on a worker: the song's audio (a file decoded to 16-bit samples, or the clip in
/// memory), its start (given, else the loudest repeated section of the stored analysis, else of the
/// decoded audio), and the section from there, with the fade-out's second, as a clip of its own.
/// </summary>
public sealed class PreviewDecoder : IPreviewDecoder
{
    public Task<AudioClip?> Decode(PreviewRequest request, CancellationToken cancel) =>
        Task.Run(() => cancel.IsCancellationRequested ? null : Section(request, cancel), CancellationToken.None);

    /// <summary>The preview's clip, or null when cancelled meanwhile.</summary>
    /// <exception cref="AudioLoadException">the audio cannot be decoded.</exception>
    public static AudioClip? Section(PreviewRequest request, CancellationToken cancel)
    {
        request = request.resolved;
        var source = request.memoryClip?.Invoke()
            ?? (request.audioPath != null ? AudioDecoder.LoadSong(request.audioPath) : throw new AudioLoadException(request.key, "the song has no audio"));
        if (cancel.IsCancellationRequested) return null;
        double length = Math.Max(1, request.lengthSeconds) + PreviewEnvelope.FadeOutSeconds;
        double start = request.startSeconds ?? FindStart(request, source, length);
        if (!(start >= 0) || start >= source.lengthSeconds - 1) start = 0; // a point past the end plays from the start
        int first = (int)(start * source.frequency);
        int frames = (int)Math.Min(source.samples - first, length * source.frequency);
        var samples = new short[frames * source.channels];
        if (source.isPcm16) source.Pcm16.Slice(first * source.channels, samples.Length).CopyTo(samples);
        else Pcm16Samples.FromFloat(source.Data.Slice(first * source.channels, samples.Length), samples);
        return new AudioClip(source.name + " (preview)", samples, source.channels, source.frequency);
    }

    private static double FindStart(PreviewRequest request, AudioClip source, double length)
    {
        if (request.onsets is { Count: > 0 } onsets)
            return LoudestSection.Find(LoudestSection.EnvelopeOf(onsets, source.lengthSeconds), LoudestSection.FrameSeconds, length);
        var envelope = source.isPcm16 ? Pcm16Envelope(source) : LoudestSection.EnvelopeOf(source.Data, source.channels, source.frequency);
        return LoudestSection.Find(envelope, LoudestSection.FrameSeconds, length);
    }

    private static float[] Pcm16Envelope(AudioClip clip)
    {
        var pcm = clip.Pcm16;
        int frameSamples = Math.Max(1, (int)(LoudestSection.FrameSeconds * clip.frequency)) * clip.channels;
        var envelope = new float[pcm.Length / frameSamples];
        for (int f = 0; f < envelope.Length; f++)
        {
            double sum = 0;
            foreach (short v in pcm.Slice(f * frameSamples, frameSamples)) sum += (double)v * v;
            envelope[f] = (float)(Math.Sqrt(sum / frameSamples) / 32768.0);
        }
        return envelope;
    }
}
