namespace Cadenzo.Content;

/// <summary>Every note of a song in beats, ordered by start; the synthesiser renders it and the chart is authored from it.</summary>
internal sealed class Score
{
    public Score(int bpm, double lengthBeats, double tailSeconds, IReadOnlyList<ScoreEvent> events, IReadOnlyList<ScoreSection> sections)
    {
        this.bpm = bpm;
        this.lengthBeats = lengthBeats;
        this.tailSeconds = tailSeconds;
        this.events = events;
        this.sections = sections;
    }

    public int bpm { get; }
    public double secondsPerBeat => 60.0 / bpm;
    /// <summary>Length of the music in beats, without the tail.</summary>
    public double lengthBeats { get; }
    public double tailSeconds { get; }
    public IReadOnlyList<ScoreEvent> events { get; }
    public IReadOnlyList<ScoreSection> sections { get; }

    public double lengthSeconds => lengthBeats * secondsPerBeat + tailSeconds;
    public int frames => (int)Math.Ceiling(lengthSeconds * SynthMath.SampleRate);

    public int BeatToFrame(double beat) => (int)Math.Round(beat * secondsPerBeat * SynthMath.SampleRate);
}
