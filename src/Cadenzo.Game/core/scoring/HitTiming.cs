namespace Cadenzo;

/// <summary>
/// Timing windows (kept in <see cref="HitWindowPresets"/>) converted into track units. Notes travel <c>beatSize</c>
/// units per beat, so a window of w seconds is w / secPerBeat × beatSize units from the line.
/// </summary>
public static class HitTiming
{
    /// <summary>The default preset's hit levels, narrowest first (the stats system takes the first that fits).</summary>
    public static readonly HitWindow[] DefaultWindows = HitWindowPresets.Standard.ToArray();

    /// <summary>A window in milliseconds as a distance along the track, in track units.</summary>
    public static float ToTrackUnits(float windowMilliseconds, float secPerBeat, float beatSize)
    {
        if (!(secPerBeat > 0) || float.IsInfinity(secPerBeat)) return 0f;
        return new ScrollFunction(secPerBeat, beatSize).Units(windowMilliseconds / 1000f);
    }

    /// <summary>Seconds per beat of a tempo; 0 for a tempo that is not positive.</summary>
    public static float SecPerBeat(int bpm) => bpm > 0 ? 60f / bpm : 0f;

    /// <summary>Hit levels for the stats system, thresholds in track units for this tempo and beat size.</summary>
    public static HitLevelList ToHitLevels(IReadOnlyList<HitWindow> windows, int bpm, float beatSize)
    {
        var list = new HitLevelList();
        float secPerBeat = SecPerBeat(bpm);
        foreach (var w in windows)
            list.Add(new HitLevel { name = w.name, threshold = ToTrackUnits(w.milliseconds, secPerBeat, beatSize), scorePrecentage = w.scorePrecentage });
        return list;
    }

    /// <summary>The widest window in milliseconds (0 for none): the reach of a track's hit line.</summary>
    public static float WidestMilliseconds(IReadOnlyList<HitWindow> windows)
    {
        float widest = 0;
        foreach (var w in windows) widest = MathF.Max(widest, w.milliseconds);
        return widest;
    }
}
