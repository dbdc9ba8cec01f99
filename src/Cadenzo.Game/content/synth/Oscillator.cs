namespace Cadenzo.Content;

/// <summary>
/// A phase accumulator with band-limited saw and square (polyBLEP smooths the jumps, so high notes do not
/// alias into whistles) and a plain sine. Phase runs in [0, 1); the increment is frequency / sample rate.
/// </summary>
internal struct Oscillator
{
    private double phase;

    public Oscillator(double startPhase) => phase = startPhase - Math.Floor(startPhase);

    public float Saw(double increment)
    {
        double t = phase;
        double v = 2.0 * t - 1.0 - PolyBlep(t, increment);
        Advance(increment);
        return (float)v;
    }

    /// <summary>Saw and square from the same phase, mixed, advancing once.</summary>
    public float SawSquare(double increment, float sawLevel, float squareLevel)
    {
        double t = phase;
        double saw = 2.0 * t - 1.0 - PolyBlep(t, increment);
        double square = (t < 0.5 ? 1.0 : -1.0) + PolyBlep(t, increment);
        double half = t + 0.5;
        if (half >= 1.0) half -= 1.0;
        square -= PolyBlep(half, increment);
        Advance(increment);
        return (float)(saw * sawLevel + square * squareLevel);
    }

    public float Sine(double increment)
    {
        float v = MathF.Sin((float)(phase * (2.0 * Math.PI)));
        Advance(increment);
        return v;
    }

    private void Advance(double increment)
    {
        phase += increment;
        if (phase >= 1.0) phase -= Math.Floor(phase);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
