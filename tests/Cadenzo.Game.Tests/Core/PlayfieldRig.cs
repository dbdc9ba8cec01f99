using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Tests.Core;

/// <summary>
/// A level scene whose song is not running, so notes stay exactly where a test puts them. Notes are
/// placed by their distance from a track's hit line (track units, positive above the line), pressed
/// by the track's named key or by fingers of a <see cref="TouchFeed"/> that is fed every frame.
/// 120 bpm, 2 units per beat: the default hit levels are Perfect 0.18, Great 0.36, Good 0.54,
/// Bad 0.72 units, and the line and note area volumes reach 0.67 units to each side of the line.
/// Judgement goes by time: a note placed or moved <c>d</c> units above the line gets the time it
/// reaches the line at that speed (4 units a second), seen from the standing song time.
/// </summary>
internal sealed class PlayfieldRig
{
    public readonly LevelScene level;
    public readonly TouchFeed fingers = new();

    public PlayfieldRig(LevelOptions? options = null)
    {
        LevelRig.StartAudio();
        options ??= new LevelOptions();
        options.withHud = false;
        options.playOnAwake = false;
        level = LevelRig.Load(LevelRig.Song(Array.Empty<MidiNote>(), 30), options);
        Frame(); // scene start: tracks, pools, key names
        level.songManager.secPerBeat = 60f / level.song.bpm;
    }

    public StatsSystem stats => level.statsSystem;
    public NoteArea Area(int track) => level.noteAreas[track];
    public string Key(int track) => level.noteAreas[track].key;

    /// <summary>Feeds this frame's fingers and runs one frame.</summary>
    public void Frame()
    {
        fingers.Feed();
        FrameLoop.Step(1.0 / 60.0);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>A note of the level's templates on a track, <paramref name="aboveLine"/> units above its
    /// hit line. Not yet in any volume: the next frame reports it entering.</summary>
    public Note Place(int track, int noteType, float aboveLine, float lengthBeats = 0)
    {
        var template = level.trackManager.notePrefabMapping!.notesPrefab[noteType].prefab!;
        var go = template.Instantiate();
        var t = level.tracks[track];
        t.AttachNote(go);
        var note = go.GetComponent<Note>()!;
        note.inUse = true;
        note.songManager = level.songManager;
        note.InitNoteLength(lengthBeats * level.songManager.secPerBeat);
        go.SetActive(true);
        MoveTo(note, aboveLine);
        return note;
    }

    public Note PlaceSwipe(int track, SwipeDirection direction, float aboveLine, float? threshold = null)
    {
        var note = Place(track, SwipeType(direction), aboveLine);
        if (threshold is { } s) note.swipeThreshold = s;
        return note;
    }

    public static int SwipeType(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => LevelMappingAssets.SwipeUpType,
        SwipeDirection.Down => LevelMappingAssets.SwipeDownType,
        SwipeDirection.Left => LevelMappingAssets.SwipeLeftType,
        _ => LevelMappingAssets.SwipeRightType,
    };

    /// <summary>Moves a note (still attached to its track) to this distance above the line.</summary>
    public void MoveTo(Note note, float aboveLine)
    {
        var notesNode = note.transform.parent!;
        var track = notesNode.parent!;
        float line = track.GetComponent<Track>()!.lineArea!.localPosition.Y;
        note.transform.position = track.TransformPoint(new Vector3(0, line + aboveLine, 0));
        note.noteTime = NoteTimeAt(aboveLine);
    }

    /// <summary>The time of a note standing this far above the line, at the standing song time.</summary>
    public float NoteTimeAt(float aboveLine) =>
        level.songManager.songPosition + aboveLine / level.trackManager.beatSize * level.songManager.secPerBeat;

    public void HoldKey(int track, bool held) => InputRig.SetNamedKeyHeld(Key(track), held);

    /// <summary>Presses the track's key in the next frame and releases it in the frame after.</summary>
    public void TapKey(int track)
    {
        HoldKey(track, true);
        Frame();
        HoldKey(track, false);
        Frame();
    }

    /// <summary>The screen point of a track's hit line, inside its touch volume.</summary>
    public Vector2 ScreenPoint(int track)
    {
        var world = level.tracks[track].lineArea!.position;
        var screen = level.camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
    }

    /// <summary>A screen point in world units, as the note area converts it.</summary>
    public Vector3 ToWorld(Vector2 screen) => level.camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    /// <summary>Counts of the hit levels, narrowest first.</summary>
    public int[] LevelCounts() => stats.levels.values.Select(l => l.count).ToArray();
}
