namespace Cadenzo;

/// <summary>
/// The chart of a song whose beats were tracked (<see cref="BeatTracker"/>): pure and deterministic.
/// <list type="number">
/// <item>Snap: each onset goes to the nearest of its difficulty's places in the beat it falls in
/// (<see cref="DifficultyProfile.beatPlaces"/>, fractions of the gap between two tracked beats, so the grid
/// stretches with the tempo); one place keeps its strongest onset, and onsets far from every place are left out.</item>
/// <item>Density: per window of <see cref="WindowSeconds"/> the song's activity is the number of places of the
/// finest grid its onsets fill a second, times (½ + ½ loudness); the difficulty charts
/// <see cref="DifficultyProfile.shareOfActivity"/> of it, kept within its fewest and most notes a second.</item>
/// <item>Select: the window's budget goes to its strongest places, pitched sounds that sound on and onsets on the beat first,
/// never two rows closer than the difficulty's row gap.</item>
/// <item>Place: lanes follow the pitch contour (up, down or the same lane), anchored to the song's register
/// after a pause; a run in one lane stops at <see cref="DifficultyProfile.jackLimit"/> and moves to the hand
/// that played less. Chords stand only on accents (on the beat, well above the strength around them).
/// A pitched sound that holds (<see cref="AnalysedOnset.hold"/>) becomes a long note as long as the sound,
/// whatever drums come meanwhile; on Easy and Normal nothing else starts during it.</item>
/// </list>
/// </summary>
public static class TrackedChartPlanner
{
    public const float WindowSeconds = 4f;
    private const float PitchedPriority = 0.4f, OnBeatPriority = 0.2f, SoundingOnSeconds = 0.2f;
    /// <summary>An accent stands this far above the median strength of the rows within <see cref="AccentSpanSeconds"/>.</summary>
    private const float AccentOverMedian = 1.5f, AccentSpanSeconds = 4f;
    /// <summary>A pause this long lets the next note start from its register instead of the last lane.</summary>
    private const float PhraseGapSeconds = 1.5f;
    private const float MaxHoldSeconds = 4f;
    /// <summary>A sound held this many beats (and at least 0.3 s) is a long note, when shorter than the difficulty's own threshold.</summary>
    private const float LongFromBeats = 0.9f;

    private readonly record struct Slot(AnalysedOnset onset, float time, bool onBeat);

    public static List<PlannedNote> Plan(IReadOnlyList<AnalysedOnset> onsets, IReadOnlyList<float> beats, float end, DifficultyProfile profile, int tracks)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        ArgumentNullException.ThrowIfNull(beats);
        ArgumentNullException.ThrowIfNull(profile);
        var notes = new List<PlannedNote>();
        if (tracks < 1 || onsets.Count == 0 || beats.Count < 2) return notes;
        var slots = Snap(onsets, beats, profile.beatPlaces, end);
        var finest = Snap(onsets, beats, DifficultyProfile.HardProfile.beatPlaces, end);
        var rows = Select(slots, finest, profile);
        Place(rows, beats, profile, tracks, end, notes);
        return notes;
    }

    /// <summary>The beat gap <paramref name="time"/> falls in: its start and length (the first and last gaps go on before and after the beats).</summary>
    private static (float start, float length) GapAt(IReadOnlyList<float> beats, float time)
    {
        int lo = 0, hi = beats.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (beats[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        if (time < beats[0])
        {
            float first = beats[1] - beats[0];
            float start = beats[0] - MathF.Ceiling((beats[0] - time) / first) * first;
            return (start, first);
        }
        if (lo >= beats.Count - 1)
        {
            float last = beats[^1] - beats[^2];
            return (beats[^1] + MathF.Floor((time - beats[^1]) / last) * last, last);
        }
        return (beats[lo], beats[lo + 1] - beats[lo]);
    }

    private static List<Slot> Snap(IReadOnlyList<AnalysedOnset> onsets, IReadOnlyList<float> beats, IReadOnlyList<float> places, float end)
    {
        var byTime = new SortedDictionary<float, Slot>();
        foreach (var onset in onsets)
        {
            var (start, gap) = GapAt(beats, onset.time);
            if (!(gap > 0f)) continue;
            float x = (onset.time - start) / gap, best = 1f, bestPlace = 0f;
            foreach (float p in places.Append(1f))
                if (MathF.Abs(x - p) < best)
                {
                    best = MathF.Abs(x - p);
                    bestPlace = p;
                }
            float tolerance = MathF.Min(gap / 4f, MathF.Max(0.07f, gap / 8f));
            if (best * gap > tolerance) continue;
            float time = bestPlace == 1f ? start + gap : start + bestPlace * gap;
            if (time < 0f || time > end) continue;
            // Places of neighbouring gaps meet at the beats: the key is the time, rounded to a millisecond.
            float key = MathF.Round(time * 1000f) / 1000f;
            var slot = new Slot(onset with { time = time }, time, bestPlace is 0f or 1f);
            if (!byTime.TryGetValue(key, out var held) || onset.strength > held.onset.strength) byTime[key] = slot;
        }
        return byTime.Values.ToList();
    }

    /// <summary>The budget of each window from the song's activity there, then its strongest places.</summary>
    private static List<Slot> Select(List<Slot> slots, List<Slot> finest, DifficultyProfile profile)
    {
        var chosen = new List<Slot>();
        int start = 0, fine = 0;
        while (start < slots.Count)
        {
            float windowStart = MathF.Floor(slots[start].time / WindowSeconds) * WindowSeconds, windowEnd = windowStart + WindowSeconds;
            int end = start;
            while (end < slots.Count && slots[end].time < windowEnd) end++;
            while (fine < finest.Count && finest[fine].time < windowStart) fine++;
            int filled = 0;
            float loudness = 0f;
            for (int i = fine; i < finest.Count && finest[i].time < windowEnd; i++)
            {
                filled++;
                loudness = MathF.Max(loudness, finest[i].onset.loudness);
            }
            float activity = filled / WindowSeconds * (0.5f + 0.5f * loudness);
            float rate = Math.Clamp(profile.shareOfActivity * activity, profile.fewestPerSecond, profile.mostPerSecond);
            int budget = Math.Max(1, (int)MathF.Round(rate * WindowSeconds));
            var inWindow = new List<Slot>();
            foreach (var candidate in slots.Skip(start).Take(end - start).OrderByDescending(Priority).ThenBy(s => s.time))
            {
                if (inWindow.Count >= budget) break;
                if (inWindow.Any(r => MathF.Abs(r.time - candidate.time) < profile.minRowGapSeconds)) continue;
                if (chosen.Count > 0 && candidate.time - chosen[^1].time < profile.minRowGapSeconds) continue;
                inWindow.Add(candidate);
            }
            chosen.AddRange(inWindow.OrderBy(s => s.time));
            start = end;
        }
        return chosen;
    }

    /// <summary>Strength, raised for a pitched sound that sounds on (what a player follows, not a drum's short ring) and for the beat.</summary>
    private static float Priority(Slot slot) =>
        slot.onset.strength + (slot.onset.pitch > 0f && slot.onset.hold >= SoundingOnSeconds ? PitchedPriority : 0f) + (slot.onBeat ? OnBeatPriority : 0f);

    /// <summary>The pitch a row's lane follows: its pitched sound's, else its brightness on a like scale.</summary>
    private static float ContourPitch(AnalysedOnset onset) => onset.pitch > 0f ? onset.pitch : 24f + 12f * onset.band;

    private static void Place(List<Slot> rows, IReadOnlyList<float> beats, DifficultyProfile profile, int tracks, float end, List<PlannedNote> notes)
    {
        if (rows.Count == 0) return;
        var pitches = rows.Select(r => ContourPitch(r.onset)).OrderBy(p => p).ToArray();
        var strengths = rows.Select(r => r.onset.strength).OrderBy(s => s).ToArray();
        float chordCutoff = profile.chordShare > 0f && profile.largestChord > 1 && tracks >= 2
            ? strengths[Math.Clamp((int)MathF.Ceiling((1f - profile.chordShare) * strengths.Length) - 1, 0, strengths.Length - 1)]
            : float.PositiveInfinity;

        var laneFreeAt = new float[tracks];
        Array.Fill(laneFreeAt, float.NegativeInfinity);
        var recent = new Queue<int>();
        int lastLane = -1, run = 0;
        float lastPitch = 0f, lastTime = float.NegativeInfinity, blockedUntil = float.NegativeInfinity, lastHoldEnd = float.NegativeInfinity;
        var lanes = new List<int>(2);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.time < blockedUntil) continue;
            float pitch = ContourPitch(row.onset);
            int lane;
            if (lastLane < 0 || row.time - lastTime > PhraseGapSeconds) lane = RegisterLane(pitches, pitch, tracks);
            else
            {
                float delta = pitch - lastPitch;
                int step = MathF.Abs(delta) < 0.5f ? 0 : MathF.Abs(delta) < 5f ? Math.Sign(delta) : 2 * Math.Sign(delta);
                lane = lastLane + step;
                // Past an edge the run starts again from the other edge, so the contour has the most room to go on.
                if (lane >= tracks) lane = 0;
                else if (lane < 0) lane = tracks - 1;
                if (step == 0 && lane == lastLane && run >= profile.jackLimit) lane = TowardFewerNotes(lastLane, recent, tracks);
            }

            // A held sound is a long note, never a chord.
            bool accent = row.onset.hold < profile.longFromSeconds * 0.5f && row.onBeat && row.onset.strength >= chordCutoff && row.onset.strength >= AccentOverMedian * LocalMedian(rows, r);
            int wanted = accent ? Math.Min(profile.largestChord, tracks) : 1;
            lanes.Clear();
            for (int distance = 0; distance < tracks && lanes.Count < wanted; distance++)
            {
                // The nearest free lane; a chord's second note goes towards the middle.
                int inward = lane < tracks / 2 ? 1 : -1;
                foreach (int candidate in distance == 0 ? new[] { lane } : new[] { lane + inward * distance, lane - inward * distance })
                    if (candidate >= 0 && candidate < tracks && lanes.Count < wanted && !lanes.Contains(candidate)
                        && laneFreeAt[candidate] <= row.time + 1e-4f
                        && !(lanes.Count == 0 && candidate == lastLane && run >= profile.jackLimit))
                        lanes.Add(candidate);
            }
            if (lanes.Count == 0) continue;

            float length = 0f;
            // A sound held from before this row (a drum struck during a long note) is no new hold.
            bool insideHold = row.time < lastHoldEnd - 1e-3f;
            float longFrom = MathF.Max(0.3f, MathF.Min(profile.longFromSeconds, LongFromBeats * GapAt(beats, row.time).length));
            if (lanes.Count == 1 && !insideHold && row.onset.hold >= longFrom)
            {
                float holdEnd = MathF.Min(row.onset.time + MathF.Min(row.onset.hold, MaxHoldSeconds), end);
                holdEnd = NearestPlace(beats, profile.beatPlaces, holdEnd);
                length = MathF.Min(holdEnd, end) - row.time;
                if (length < MathF.Max(LongFromBeats * GapAt(beats, row.time).length, 0.3f)) length = 0f;
            }
            foreach (int l in lanes.OrderBy(l => l))
            {
                notes.Add(new PlannedNote(row.time, l, length, row.onset.strength, lanes.Count));
                laneFreeAt[l] = row.time + length + ChartPlanner.SameLaneGapSeconds;
            }
            int main = lanes[0];
            run = main == lastLane ? run + 1 : 1;
            lastLane = main;
            lastPitch = pitch;
            lastTime = row.time + length;
            recent.Enqueue(main);
            if (recent.Count > 16) recent.Dequeue();
            if (length > 0f) lastHoldEnd = row.time + length;
            if (length > 0f && !profile.longMayOverlap) blockedUntil = row.time + length + profile.minRowGapSeconds;
        }
    }

    /// <summary>The lane of a pitch's rank among the chart's pitches: low notes left, high notes right.</summary>
    private static int RegisterLane(float[] sortedPitches, float pitch, int tracks)
    {
        int below = 0;
        while (below < sortedPitches.Length && sortedPitches[below] < pitch) below++;
        return Math.Min(tracks - 1, below * tracks / Math.Max(1, sortedPitches.Length));
    }

    /// <summary>A neighbour of <paramref name="lane"/> on the side of the hand that played fewer of the recent notes.</summary>
    private static int TowardFewerNotes(int lane, Queue<int> recent, int tracks)
    {
        if (tracks < 2) return lane;
        int left = recent.Count(l => l < tracks / 2.0 - 0.25), right = recent.Count(l => l > (tracks - 1) / 2.0 + 0.25);
        int toward = left <= right ? -1 : 1;
        int next = lane + toward;
        return next >= 0 && next < tracks ? next : lane - toward;
    }

    private static float LocalMedian(List<Slot> rows, int index)
    {
        var around = new List<float>();
        float t = rows[index].time;
        for (int i = index; i >= 0 && t - rows[i].time <= AccentSpanSeconds; i--) around.Add(rows[i].onset.strength);
        for (int i = index + 1; i < rows.Count && rows[i].time - t <= AccentSpanSeconds; i++) around.Add(rows[i].onset.strength);
        around.Sort();
        return around[around.Count / 2];
    }

    /// <summary>The place of the difficulty's grid nearest <paramref name="time"/>, on the tracked beats.</summary>
    private static float NearestPlace(IReadOnlyList<float> beats, IReadOnlyList<float> places, float time)
    {
        var (start, gap) = GapAt(beats, time);
        float best = start, distance = float.PositiveInfinity;
        foreach (float p in places.Append(1f))
        {
            float at = start + p * gap;
            if (MathF.Abs(at - time) < distance)
            {
                distance = MathF.Abs(at - time);
                best = at;
            }
        }
        return best;
    }
}
