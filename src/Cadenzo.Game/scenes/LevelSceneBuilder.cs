using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Builds a level scene the way an editor would have authored it: the scene object with the song
/// manager, track manager, combo and stats systems; the lanes with hit lines, note areas and touch
/// volumes; the boundary; input, effects and note colours; the camera; and the HUD.
/// World layout (portrait): the lanes share 6 units of width, the orthographic camera shows 16 units
/// of height, and the hit line and the notes' direction are the options' <see cref="PlayfieldGeometry"/>
/// (by default a line at y = −5 that notes fall to). Track units are world units.
/// </summary>
public static partial class LevelSceneBuilder
{
    public const string RootName = "Level";
    public const float LanesWidth = 6f;

    /// <summary>A scene builder for the build list: <c>new SceneEntry(name, path, Build(song, options))</c>.</summary>
    public static Action<Scene> Build(SongItem song, LevelOptions? options = null) => _ => Create(song, options ?? new LevelOptions());

    /// <summary>Creates the level's objects in the active scene and returns them.</summary>
    public static LevelScene Create(SongItem song, LevelOptions options)
    {
        int trackCount = options.ClampedTrackCount;
        GeneratorLaneCheck.Check(song, trackCount);
        float laneWidth = LanesWidth / trackCount;
        float reach = ReachUnits(song.bpm, options);
        // Note centres are in reach while within the widest window of the line; the thin head volume adds its half height.
        float lineHalf = MathF.Max(0.01f, reach - NoteTemplates.HeadVolumeHeight * 0.5f);

        var playfield = options.playfield;
        var camera = CreateCamera();
        var root = new GameObject(RootName);
        var audio = root.AddComponent<AudioSource>();
        var songManager = root.AddComponent<SongManager>();
        var trackManager = root.AddComponent<TrackManager>();
        var combo = root.AddComponent<ComboSystem>();
        var stats = root.AddComponent<StatsSystem>();
        var effects = root.AddComponent<TapEffectPool>();
        var keyboard = root.AddComponent<KeyboardInputHandler>();
        root.AddComponent<LaneKeyBinder>().handler = keyboard;
        root.AddComponent<TouchInputHandler>();
        var colours = root.AddComponent<ColorfulNotesHandler>();
        var judgements = root.AddComponent<JudgementFeed>();
        stats.onComboStatusUpdate.AddListener(judgements.OnHitLevel);
        stats.onMissedUpdate.AddListener(judgements.OnMissed);

        songManager.audioSource = audio;
        songManager.defaultSong = song;
        songManager.delay = options.delaySeconds;
        songManager.playOnAwake = options.playOnAwake;
        songManager.playbackRate = options.playbackRate;
        songManager.keepPitch = options.keepPitch;
        songManager.startTime = options.startSeconds;
        songManager.songOffsetKey = options.songOffsetKey;

        var templates = NoteTemplates.Create(laneWidth, lineHalf, options.noteScore, options.swipeThreshold, options.poolSizePerType, playfield);
        trackManager.midiTracksMapping = LaneOrderedMapping(trackCount, options.modifiers);
        trackManager.notePrefabMapping = LevelMappingAssets.CreateNoteTypeMapping(templates);
        trackManager.beatSize = options.beatSize;
        trackManager.playfield = playfield;
        trackManager.hitOffset = 0f;
        trackManager.useNotePool = options.useNotePool;
        trackManager.syncMode = options.syncMode;

        var windows = options.palette.Recolour(options.hitWindows);
        stats.UseWindows(windows, song.bpm, options.beatSize);
        judgements.windows = windows;
        judgements.missColor = options.palette.miss;

        effects.poolSize = 8;
        effects.effects = LevelVisuals.HitEffectTemplate(judgements);

        for (int i = 0; i < trackCount; i++) keyboard.keyMapping.Add(options.KeyName(i));
        keyboard.up = options.upKey;
        keyboard.down = options.downKey;
        keyboard.left = options.leftKey;
        keyboard.right = options.rightKey;

        colours.randomColors.AddRange(options.palette.NoteColours());
        trackManager.onNoteInit.AddListener(colours.OnNoteInit);
        trackManager.onNoteTriggered.AddListener(colours.OnNoteTriggered);

        var tracks = new Track[trackCount];
        var areas = new NoteArea[trackCount];
        var triggers = new TrackTriggerArea[trackCount];
        for (int i = 0; i < trackCount; i++)
        {
            float x = -LanesWidth * 0.5f + laneWidth * (i + 0.5f);
            (tracks[i], areas[i], triggers[i]) = CreateTrack(root.transform, i, x, laneWidth, lineHalf, playfield);
        }
        CreateBoundary(root.transform, playfield);
        LevelVisuals.CreateBackdrop(root.transform, songManager, trackCount, laneWidth, playfield);

        var level = new LevelScene
        {
            song = song,
            options = options,
            root = root,
            songManager = songManager,
            trackManager = trackManager,
            comboSystem = combo,
            statsSystem = stats,
            keyboardInputHandler = keyboard,
            effectPool = effects,
            colorfulNotes = colours,
            camera = camera,
            tracks = tracks,
            noteAreas = areas,
            triggerAreas = triggers,
            reachUnits = reach,
        };
        if (options.withHud) level.hud = CreateHud(songManager, combo, stats, judgements, playfield);
        AddModifiers(level);
        if (options.sectionLoop)
        {
            var loop = root.AddComponent<SectionLoop>();
            loop.song = songManager;
            loop.stats = stats;
            loop.rateStep = options.loopRateStep;
            level.sectionLoop = loop;
        }
        if (options.autoplay)
        {
            level.autoplay = Autoplay.Attach(songManager, options.autoplayInput);
            // The autoplay's perfect run is shown, never stored as the player's best.
            stats.storeBestScore = false;
        }
        return level;
    }

    /// <summary>The widest timing window as a distance from the line, for this tempo and beat size.</summary>
    public static float ReachUnits(int bpm, LevelOptions options) =>
        HitTiming.ToTrackUnits(HitTiming.WidestMilliseconds(options.hitWindows), HitTiming.SecPerBeat(bpm), options.beatSize);

    private static Camera CreateCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = PlayfieldGeometry.CameraHalfHeight;
        camera.backgroundColor = Color.FromHex("#07061a");
        return camera;
    }

    /// <summary>The volume notes stay in: a note that leaves it past the line has left the playfield.</summary>
    private static void CreateBoundary(Transform root, PlayfieldGeometry playfield)
    {
        var go = new GameObject("Boundary");
        go.transform.SetParent(root, false);
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        var (bottom, top) = playfield.NoteBounds;
        volume.center = new Vector3(0, (top + bottom) * 0.5f, 0);
        volume.size = new Vector3(LanesWidth * 4, top - bottom, 4);
        go.AddComponent<TargetBoundary>();
    }
}
