namespace Cadenzo.Engine;

/// <summary>
/// One instruction from the main thread to a mixer voice. It takes effect at output frame
/// <see cref="atFrame"/> (the main thread's DSP time when it was given), so pauses and resumes are as
/// sample accurate as scheduled starts.
/// </summary>
internal struct VoiceCommand
{
    public VoiceCommandKind kind;
    public int slot;
    public int generation;
    /// <summary>Increasing number of the command, reported back once applied.</summary>
    public int serial;
    public long atFrame;
    /// <summary>Start: output frame of the clip's first sample.</summary>
    public long startFrame;
    /// <summary>Start and Seek: position in the clip, in clip frames.</summary>
    public double position;
    public float volume;
    /// <summary>Start: the mix group whose level the voice follows.</summary>
    public AudioGroup group;
    /// <summary>Start: playback rate, clip seconds played per output second (1 = as recorded).</summary>
    public double rate;
    public bool loop;
    /// <summary>Start: a rate other than 1 keeps the pitch (time-stretched) instead of resampling.</summary>
    public bool keepPitch;
    public AudioClip? clip;
}
