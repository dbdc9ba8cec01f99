namespace Cadenzo;

/// <summary>
/// Turns analysed onsets and a beat grid into a playable chart for one difficulty. Pure and
/// deterministic: the same onsets always give the same notes.
/// <list type="number">
/// <item>Trim: onsets before the music starts or after it ends (<see cref="MusicSpan"/>) get no note.</item>
/// <item>Snap: each onset goes to its grid slot when it lies close to one (onsets far from every slot of a
/// coarse grid are left for harder charts); one slot keeps its strongest onset. Without a steady beat the
/// onsets stand as they are.</item>
/// <item>Select: in windows of a few seconds the strongest slots are kept, as many as the difficulty's rate
/// times the window's loudness allows, never two rows closer than its row gap.</item>
/// <item>Place: lanes follow the sound's brightness (its rank among the chart's onsets), so a rising
/// melody climbs across the lanes; a lane is free again <see cref="SameLaneGapSeconds"/> after its last
/// note ends. Only the strongest rows become chords; sustained sounds become long notes.</item>
/// </list>
/// </summary>
public static class ChartPlanner
{
    /// <summary>Twice the widest (Bad) judgement window: two notes in one lane closer than this cannot both be hit.</summary>
    public const float SameLaneGapSeconds = 0.36f;
    private const float WindowSeconds = 4f;
    /// <summary>Share of the rate that even the quietest part keeps.</summary>
    private const float QuietShare = 0.3f;
    private const float MaxLongBeats = 4f;
    private const float MaxLongSecondsWithoutGrid = 2f;
    /// <summary>
    /// An onset's refined time may lie up to one analysis block (23 ms at 44.1 kHz) before the first block
    /// loud enough to be music (the sound starts quietly inside it); such an onset still starts the music.
    /// </summary>
    private const float StartSlackSeconds = 0.03f;

    /// <summary>
    /// The chart of <paramref name="onsets"/>; notes stay inside <paramref name="music"/>, where an empty
    /// span (an asset analysed before spans were stored) limits nothing but the clip's length. With tracked
    /// <paramref name="beats"/> (two or more) the notes follow them (<see cref="TrackedChartPlanner"/>); without,
    /// as for assets analysed before beats were tracked, they follow <paramref name="grid"/> as described above.
    /// </summary>
    public static List<PlannedNote> Plan(IReadOnlyList<AnalysedOnset> onsets, BeatGrid grid, float lengthSeconds, DifficultyProfile profile, int tracks,
        MusicSpan music = default, IReadOnlyList<float>? beats = null)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        ArgumentNullException.ThrowIfNull(profile);
        var notes = new List<PlannedNote>();
        if (tracks < 1 || onsets.Count == 0) return notes;
        float end = lengthSeconds;
        if (!music.isEmpty)
        {
            onsets = onsets.Where(o => o.time >= music.start - StartSlackSeconds && o.time <= music.end).ToList();
            end = MathF.Min(end, music.end);
        }
        if (beats is { Count: >= 2 }) return TrackedChartPlanner.Plan(onsets, beats, end, profile, tracks);
        var slots = grid.isSteady ? Snap(onsets, grid, profile, end) : Unsnapped(onsets, profile, end);
        var rows = Select(slots, profile);
        Place(rows, grid, profile, tracks, end, notes);
        return notes;
    }

    /// <summary>Shortest hold worth a long note: two grid steps, and never under 0.3 s.</summary>
    public static float MinLongSeconds(BeatGrid grid, DifficultyProfile profile) =>
        grid.isSteady ? MathF.Max(2f * profile.gridBeats * grid.secondsPerBeat, 0.3f) : 0.3f;

    private static List<AnalysedOnset> Snap(IReadOnlyList<AnalysedOnset> onsets, BeatGrid grid, DifficultyProfile profile, float lengthSeconds)
    {
        double beat = grid.secondsPerBeat;
        double step = profile.gridBeats * beat;
        double tolerance = Math.Min(step / 2, Math.Max(0.07, beat / 8));
        var bySlot = new SortedDictionary<long, AnalysedOnset>();
        foreach (var onset in onsets)
        {
            long slot = (long)Math.Round((onset.time - grid.beatOffset) / step);
            double time = grid.beatOffset + slot * step;
            if (time < 0 || time > lengthSeconds || Math.Abs(onset.time - time) > tolerance) continue;
            var snapped = onset with { time = (float)time };
            if (!bySlot.TryGetValue(slot, out var held) || snapped.strength > held.strength) bySlot[slot] = snapped;
        }
        return bySlot.Values.ToList();
    }

    private static List<AnalysedOnset> Unsnapped(IReadOnlyList<AnalysedOnset> onsets, DifficultyProfile profile, float lengthSeconds)
    {
        var kept = new List<AnalysedOnset>();
        foreach (var onset in onsets.OrderBy(o => o.time))
        {
            if (onset.time < 0 || onset.time > lengthSeconds) continue;
            if (kept.Count > 0 && onset.time - kept[^1].time < profile.minRowGapSeconds)
            {
                if (onset.strength > kept[^1].strength) kept[^1] = onset;
                continue;
            }
            kept.Add(onset);
        }
        return kept;
    }

    /// <summary>The rows to chart, in time order: per window the strongest slots the window's budget allows.</summary>
    private static List<AnalysedOnset> Select(List<AnalysedOnset> slots, DifficultyProfile profile)
    {
        var chosen = new List<AnalysedOnset>();
        int start = 0;
        while (start < slots.Count)
        {
            float windowStart = MathF.Floor(slots[start].time / WindowSeconds) * WindowSeconds;
            int end = start;
            float loudness = 0f;
            while (end < slots.Count && slots[end].time < windowStart + WindowSeconds)
            {
                loudness = MathF.Max(loudness, slots[end].loudness);
                end++;
            }
            float rate = profile.notesPerSecond * (QuietShare + (1f - QuietShare) * loudness);
            int budget = Math.Max(1, (int)MathF.Round(rate * WindowSeconds));
            var inWindow = new List<AnalysedOnset>();
            // Strongest first; equal strengths go to the earlier onset, so the choice never depends on sort stability.
            foreach (var candidate in slots.Skip(start).Take(end - start).OrderByDescending(o => o.strength).ThenBy(o => o.time))
            {
                if (inWindow.Count >= budget) break;
                if (TooClose(candidate.time, inWindow, profile.minRowGapSeconds)) continue;
                if (chosen.Count > 0 && candidate.time - chosen[^1].time < profile.minRowGapSeconds) continue;
                inWindow.Add(candidate);
            }
            chosen.AddRange(inWindow.OrderBy(o => o.time));
            start = end;
        }
        return chosen;
    }

    private static bool TooClose(float time, List<AnalysedOnset> rows, float gap)
    {
        foreach (var row in rows)
            if (MathF.Abs(row.time - time) < gap) return true;
        return false;
    }

    private static void Place(List<AnalysedOnset> rows, BeatGrid grid, DifficultyProfile profile, int tracks, float end, List<PlannedNote> notes)
    {
        if (rows.Count == 0) return;
        // Lanes by rank of brightness, so every lane gets its share whatever the song's range of timbres.
        var byBand = rows.Select((r, i) => (r.band, i)).OrderBy(x => x.band).ThenBy(x => x.i).ToArray();
        var preferred = new int[rows.Count];
        for (int rank = 0; rank < byBand.Length; rank++)
            preferred[byBand[rank].i] = Math.Min(tracks - 1, rank * tracks / byBand.Length);

        float chordCutoff = float.PositiveInfinity, tripleCutoff = float.PositiveInfinity;
        if (profile.chordShare > 0f && tracks >= 2)
        {
            var strengths = rows.Select(r => r.strength).OrderBy(s => s).ToArray();
            chordCutoff = Quantile(strengths, 1f - profile.chordShare);
            if (tracks >= 4 && profile.name == DifficultyProfile.Hard) tripleCutoff = Quantile(strengths, 1f - profile.chordShare / 4f);
        }

        var laneFreeAt = new float[tracks];
        Array.Fill(laneFreeAt, float.NegativeInfinity);
        float step = grid.isSteady ? profile.gridBeats * grid.secondsPerBeat : 0f;
        float minLong = MinLongSeconds(grid, profile);
        var lanes = new List<int>(3);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            int wanted = row.strength >= tripleCutoff ? 3 : row.strength >= chordCutoff ? 2 : 1;
            float length = 0f;
            if (wanted == 1 && row.sustain >= profile.longFromSeconds)
            {
                float cap = grid.isSteady ? MaxLongBeats * grid.secondsPerBeat : MaxLongSecondsWithoutGrid;
                length = MathF.Min(MathF.Min(row.sustain, cap), end - row.time);
                if (!profile.longMayOverlap && r + 1 < rows.Count)
                    length = MathF.Min(length, rows[r + 1].time - row.time - profile.minRowGapSeconds);
                if (step > 0f) length = MathF.Floor(length / step + 1e-3f) * step;
                if (length < minLong) length = 0f;
            }

            lanes.Clear();
            int home = preferred[r];
            for (int distance = 0; distance < tracks && lanes.Count < wanted; distance++)
            {
                // Nearest free lanes to the preferred one; a chord spreads out from it.
                foreach (int lane in distance == 0 ? new[] { home } : new[] { home + distance, home - distance })
                {
                    if (lane < 0 || lane >= tracks || lanes.Count >= wanted) continue;
                    if (laneFreeAt[lane] <= row.time + 1e-4f) lanes.Add(lane);
                }
            }
            if (lanes.Count == 0) continue;
            if (lanes.Count > 1) length = 0f;
            foreach (int lane in lanes.OrderBy(l => l))
            {
                notes.Add(new PlannedNote(row.time, lane, length, row.strength, lanes.Count));
                laneFreeAt[lane] = row.time + length + SameLaneGapSeconds;
            }
        }
    }

    private static float Quantile(float[] sorted, float q)
    {
        int index = Math.Clamp((int)MathF.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
