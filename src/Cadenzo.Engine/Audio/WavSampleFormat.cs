namespace Cadenzo.Engine;

/// <summary>Sample encodings <see cref="WavWriter"/> can write.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integer PCM; samples outside [-1, 1] are clipped.</summary>
    Pcm16,
    /// <summary>32-bit IEEE float; exact.</summary>
    Float32,
}
