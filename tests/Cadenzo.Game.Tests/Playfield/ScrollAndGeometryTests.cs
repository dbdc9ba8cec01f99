using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Game.Tests.Playfield;

public class ScrollAndGeometryTests : EngineTest
{
    // Song times (s) around and far from the line, at a slow and a fast tempo, with beat sizes for a
    // constant speed (0.5 lane heights a second over a lane of 13 units) and the tempo-linked 2.
    public static TheoryData<float, float, int, bool> Times()
    {
        var data = new TheoryData<float, float, int, bool>();
        foreach (int bpm in new[] { 96, 128, 173 })
            foreach (bool followsTempo in new[] { false, true })
                foreach (var (noteTime, songTime) in new[] { (0f, 0f), (5f, 0.3f), (1.237f, 1.2f), (61.5f, 64.01f), (0.045f, 0f), (300.125f, 299.99f) })
                    data.Add(noteTime, songTime, bpm, followsTempo);
        return data;
    }

    private static float BeatSize(int bpm, bool followsTempo) => followsTempo ? 2f : 0.5f * 13f * 60f / bpm;

    [Theory]
    [MemberData(nameof(Times))]
    public void Downscroll_places_everything_exactly_where_the_formulas_of_each_site_did(float noteTime, float songTime, int bpm, bool followsTempo)
    {
        float secPerBeat = 60f / bpm, beatSize = BeatSize(bpm, followsTempo), delay = 1f, line = -5f, hitOffset = 0f, dt = 1f / 60f;
        var scroll = new ScrollFunction(secPerBeat, beatSize);
        var field = PlayfieldGeometry.Default;
        // Before → after, each pair bit for bit.
        (float before, float after)[] sites =
        {
            (hitOffset - beatSize * ((songTime - noteTime) / secPerBeat), hitOffset + field.Toward(scroll.Units(noteTime - songTime))),
            (line - ((delay + songTime) / secPerBeat) * beatSize + hitOffset, line - field.Toward(scroll.Units(delay + songTime)) + hitOffset),
            (-(beatSize / secPerBeat) * dt, -field.Toward(scroll.UnitsPerSecond * dt)),
            ((delay / secPerBeat) * beatSize + (noteTime / secPerBeat) * beatSize, field.Toward(scroll.Units(delay) + scroll.Units(noteTime))),
            (noteTime / secPerBeat * beatSize, scroll.Units(noteTime)),
            (MathF.Abs(noteTime - songTime) / secPerBeat * beatSize, scroll.Units(MathF.Abs(noteTime - songTime))),
            (noteTime * 1000f / 1000f / secPerBeat * beatSize, HitTiming.ToTrackUnits(noteTime * 1000f, secPerBeat, beatSize)),
            (songTime / secPerBeat, scroll.Beats(songTime)),
        };
        for (int i = 0; i < sites.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(sites[i].before) == BitConverter.SingleToInt32Bits(sites[i].after), $"site {i}: {sites[i].before:R} became {sites[i].after:R}");
    }

    [Theory]
    // direction, line share of the screen, line y, lane length, first and last y notes stay within
    [InlineData(ScrollDirection.Down, 3f / 16, -5f, 13f, -9f, 5000f)]
    [InlineData(ScrollDirection.Up, 3f / 16, 5f, 13f, -5000f, 9f)]
    [InlineData(ScrollDirection.Down, 6f / 16, -2f, 10f, -9f, 5000f)]
    [InlineData(ScrollDirection.Up, 1f / 16, 7f, 15f, -5000f, 9f)]
    public void The_geometry_puts_the_line_near_the_edge_the_notes_travel_to(ScrollDirection direction, float share, float lineY, float laneLength, float bottom, float top)
    {
        var field = new PlayfieldGeometry(direction, share * PlayfieldGeometry.ViewHeight);
        Assert.Equal(lineY, field.LineY);
        Assert.Equal(laneLength, field.LaneLength);
        Assert.Equal((bottom, top), field.NoteBounds);
        // Notes ahead of the line stand on the far side, toward the edge they come from.
        float ahead = field.YAhead(2f) - field.LineY;
        Assert.Equal(direction == ScrollDirection.Up ? -2f : 2f, ahead);
        // The screen line: pixels up from the bottom, 16 units over the screen's height.
        Assert.Equal((lineY + 8f) * 960f / 16f, field.LineScreenY(960f), 3);
        // A text over the lanes keeps its distance from the line and its side of it.
        float text = field.ScreenFraction(0.63f), lineShare = field.LineScreenY(1f);
        Assert.Equal(0.63f - 3f / 16, MathF.Abs(text - lineShare), 4);
        Assert.Equal(direction == ScrollDirection.Up, text < lineShare);
    }

    [Fact]
    public void Todays_texts_stay_where_they_were() =>
        Assert.Equal(BitConverter.SingleToInt32Bits(0.63f), BitConverter.SingleToInt32Bits(PlayfieldGeometry.Default.ScreenFraction(0.63f)));

    [Theory]
    [InlineData(float.NaN, 3f / 16)]
    [InlineData(0f, 1f / 16)]
    [InlineData(0.9f, 6f / 16)]
    [InlineData(0.26f, 8f / 32)]
    [InlineData(0.27f, 9f / 32)]
    public void The_hit_line_setting_reads_back_on_its_steps_in_its_range(float stored, float expected)
    {
        StoredSettings.SetFloat(PlayfieldSettings.HitLinePositionKey, stored);
        Assert.Equal(expected, PlayfieldSettings.hitLinePosition, 6);
        Assert.Equal(expected * 16f, PlayfieldSettings.Geometry().lineFromEdge, 4);
    }

    [Fact]
    public void Settings_default_to_todays_playfield_and_upscroll_is_stored()
    {
        var field = PlayfieldSettings.Geometry();
        Assert.Equal(ScrollDirection.Down, field.direction);
        Assert.Equal(PlayfieldGeometry.Default.LineY, field.LineY);
        PlayfieldSettings.upscroll = true;
        Assert.Equal(1, StoredSettings.GetInt(PlayfieldSettings.UpscrollKey, 0));
        Assert.True(PlayfieldSettings.Geometry().IsUpscroll);
    }

    private static LevelScene Level(IEnumerable<MidiNote> notes, PlayfieldGeometry field)
    {
        LevelRig.StartAudio();
        var options = new LevelOptions { withHud = false, delaySeconds = 0, playfield = field };
        return LevelRig.Load(LevelRig.Song(notes, 30f), options);
    }

    [Theory]
    [InlineData(ScrollDirection.Down)]
    [InlineData(ScrollDirection.Up)]
    public void Notes_reach_the_line_at_their_time_from_the_side_they_come_from_and_bodies_trail_behind(ScrollDirection direction)
    {
        var field = new PlayfieldGeometry(direction, 4f);
        // A tap at 2 s and a long note from 2.5 s to 3.5 s (bpm 120: beats of 0.5 s).
        var level = Level(new[] { LevelRig.Note(0, 4, NoteAction.Tap), LevelRig.Note(1, 5, NoteAction.LongPress, lengthBeats: 2) }, field);
        float sign = field.Ahead;
        Step();
        Step();
        var track = level.tracks[0];
        Assert.Equal(field.LineY, track.lineArea!.position.Y, 4);
        var tap = track.runtimeNote.Single();
        while (level.songManager.songPosition < 1f) Step();
        float early = tap.transform.position.Y - field.LineY;
        Assert.True(early * sign > 0, $"a note before its time stands {early} from the line");
        level.trackManager.UpdateTrack(2f, level.songManager.secPerBeat);
        Assert.Equal(field.LineY, tap.transform.position.Y, 3);

        var hold = level.tracks[1].runtimeNote.Single();
        var body = hold.applyNoteLenghtTarget!;
        // The body's far end stands one second of travel further on, on the side of the notes to come.
        float length = level.trackManager.Scroll.Units(1f);
        var far = body.transform.TransformPoint(new System.Numerics.Vector3(0, length, 0));
        Assert.Equal(hold.transform.position.Y + sign * length, far.Y, 3);
    }

    [Fact]
    public void In_an_upscroll_level_the_lane_decorations_and_volumes_stand_at_the_top_line()
    {
        var field = new PlayfieldGeometry(ScrollDirection.Up, PlayfieldGeometry.DefaultLineFromEdge);
        var level = Level(new[] { LevelRig.Note(0, 4, NoteAction.Tap) }, field);
        Step();
        foreach (var name in new[] { "LineArea", "NoteArea", "SustainEffect", LevelVisuals.ReceptorName })
            Assert.Equal(5f, level.tracks[0].transform.Find(name)!.position.Y, 4);
        var hitLine = level.root.transform.Find(LevelVisuals.BackdropName)!.Find("Hit Line")!;
        Assert.Equal(5f, hitLine.position.Y, 4);
        // Beam and sustain motes point down, toward the coming notes.
        Assert.Equal(180f, MathF.Abs(level.tracks[0].transform.Find(LevelVisuals.ReceptorName)!.localEulerAngles.Z), 3);
    }
}
