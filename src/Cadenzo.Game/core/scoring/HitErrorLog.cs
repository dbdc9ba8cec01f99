namespace Cadenzo;

/// <summary>
/// Every judged hit of a play, in order: the song time of the note and the timing error of the
/// press in milliseconds (positive: late). The results panel draws its graph and figures from it.
/// Capacity is kept between plays so a long chart allocates only while it grows the first time.
/// </summary>
public sealed class HitErrorLog
{
    private float[] times = new float[256];
    private float[] errors = new float[256];

    public int count { get; private set; }

    public ReadOnlySpan<float> songTimesSeconds => times.AsSpan(0, count);
    public ReadOnlySpan<float> errorsMilliseconds => errors.AsSpan(0, count);

    public void Add(float songTimeSeconds, float errorMilliseconds)
    {
        if (count == times.Length)
        {
            Array.Resize(ref times, count * 2);
            Array.Resize(ref errors, count * 2);
        }
        times[count] = songTimeSeconds;
        errors[count] = errorMilliseconds;
        count++;
    }

    public void Clear() => count = 0;
}
