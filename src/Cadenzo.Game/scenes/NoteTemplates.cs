using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The note templates of a level, told apart by shape (their colours are random): a pill-shaped tap
/// with a light rim, a long note whose pill head trails a translucent railed body, and diamond swipes
/// carrying a large white arrow ("Swipe Indicator") turned to their direction. Each root carries a thin "Note"-tagged volume at the note's centre, so the
/// note's distance from the line decides when it is in reach and when it is missed.
/// </summary>
public static class NoteTemplates
{
    public const string BodyName = "Body";

    /// <summary>Height of a note head's own volume: thin, so reach and miss follow the note's centre.</summary>
    public const float HeadVolumeHeight = 0.1f;

    public const string RimName = "Rim";

    public static readonly Color TapColor = Color.FromHex("#38d9f5");
    public static readonly Color LongColor = Color.FromHex("#ffb938");
    public static readonly Color SwipeColor = Color.FromHex("#ff4fa3");

    /// <summary>Templates indexed by the note types of <see cref="LevelMappingAssets"/>.</summary>
    /// <param name="laneWidth">World width of one lane.</param>
    /// <param name="bodyVolumeOffset">How much shorter a long note's body volume is than its body: the
    /// line's half reach, so the body leaves the line exactly when the tail reaches it.</param>
    /// <param name="playfield">Long-note bodies trail their heads toward the notes that follow.</param>
    public static List<NotePrefabMapping.PrefabPoolEntry> Create(float laneWidth, float bodyVolumeOffset, int score, float swipeThreshold, int poolSize, PlayfieldGeometry? playfield = null)
    {
        var bodyTurn = (playfield ?? PlayfieldGeometry.Default).TowardNotesRotation;
        var list = new List<NotePrefabMapping.PrefabPoolEntry>
        {
            Entry(new Template("Tap Note", () => BuildTap(laneWidth, score)), poolSize),
            Entry(new Template("Long Note", () => BuildLong(laneWidth, score, bodyVolumeOffset, bodyTurn)), Math.Max(1, poolSize / 2)),
        };
        foreach (var direction in new[] { SwipeDirection.Up, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Right })
            list.Add(Entry(new Template("Swipe " + direction + " Note", () => BuildSwipe(laneWidth, score, direction, swipeThreshold)), Math.Max(1, poolSize / 2)));
        return list;
    }

    private static NotePrefabMapping.PrefabPoolEntry Entry(Template template, int poolSize) => new() { prefab = template, poolSize = poolSize };

    /// <summary>World size of a tap note (and of a long note's head) in a lane of this width.</summary>
    public static Vector2 TapSize(float laneWidth) => new(laneWidth * 0.84f, MathF.Min(0.5f, laneWidth * 0.42f));

    /// <summary>World size of a swipe note's diamond.</summary>
    public static Vector2 SwipeSize(float laneWidth) => new(laneWidth * 0.8f, MathF.Min(0.95f, laneWidth * 0.75f));

    private static (GameObject go, Note note) Root(string name, float laneWidth, Sprite sprite, Color color, Vector2 size, int score, NoteAction action)
    {
        var go = new GameObject(name) { tag = Note.NoteTag };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.size = size;
        renderer.sortingOrder = 10;
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(laneWidth * 0.8f, HeadVolumeHeight, 1f);
        var note = go.AddComponent<Note>();
        note.score = score;
        note.action = action;
        note.DefaultSprite = renderer;
        note.noHitSound = true;
        return (go, note);
    }

    /// <summary>A light outline over the note's head that keeps to the note's (random) colour, lightened.</summary>
    private static void AddRim(GameObject go, SpriteRenderer head, Sprite rimSprite, Vector2 size)
    {
        var rim = new GameObject(RimName);
        rim.transform.SetParent(go.transform, false);
        var renderer = rim.AddComponent<SpriteRenderer>();
        renderer.sprite = rimSprite;
        renderer.size = size;
        renderer.color = Color.white;
        renderer.sortingOrder = 11;
        var follower = rim.AddComponent<ColorFollower>();
        follower.source = head;
        follower.target = renderer;
        follower.lighten = 0.7f;
        follower.alpha = 1f;
    }

    private static GameObject BuildTap(float laneWidth, int score)
    {
        var size = TapSize(laneWidth);
        var (go, note) = Root("Tap Note", laneWidth, VisualTextures.Pill(size), TapColor, size, score, NoteAction.Tap);
        AddRim(go, note.DefaultSprite!, VisualTextures.PillRim(size, 0.06f), size);
        return go;
    }

    private static GameObject BuildLong(float laneWidth, int score, float bodyVolumeOffset, Vector3 bodyTurn)
    {
        var size = TapSize(laneWidth) * new Vector2(1f, 1.1f);
        var (go, note) = Root("Long Note", laneWidth, VisualTextures.Pill(size), LongColor, size, score, NoteAction.LongPress);
        AddRim(go, note.DefaultSprite!, VisualTextures.PillRim(size, 0.085f), size);
        var body = new GameObject(BodyName);
        body.transform.SetParent(go.transform, false);
        body.transform.localEulerAngles = bodyTurn;
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        bodyRenderer.sprite = VisualTextures.Body();
        bodyRenderer.color = LongColor;
        bodyRenderer.size = new Vector2(laneWidth * 0.56f, 0f);
        bodyRenderer.sortingOrder = 9;
        // The body stays the note's colour but translucent, and stays shown while the head is held down.
        var follower = body.AddComponent<ColorFollower>();
        follower.source = note.DefaultSprite;
        follower.target = bodyRenderer;
        follower.lighten = 0.15f;
        follower.alpha = 0.6f;
        follower.followEnabled = false;
        follower.heldNote = note;
        var bodyVolume = body.AddComponent<BoxCollider>();
        bodyVolume.isTrigger = true;
        bodyVolume.size = new Vector3(laneWidth * 0.5f, 0f, 1f);
        body.AddComponent<LongNoteDetecter>();
        note.applyNoteLenghtTarget = bodyRenderer;
        note.noteLengthSizeOffset = bodyVolumeOffset;
        return go;
    }

    private static GameObject BuildSwipe(float laneWidth, int score, SwipeDirection direction, float swipeThreshold)
    {
        var size = SwipeSize(laneWidth);
        var (go, note) = Root("Swipe Note", laneWidth, VisualTextures.Diamond(size), SwipeColor, size, score, NoteAction.Swipe);
        AddRim(go, note.DefaultSprite!, VisualTextures.DiamondRim(size, 0.07f), size);
        note.swipeDirection = direction;
        note.swipeThreshold = swipeThreshold;
        var arrow = new GameObject(ColorfulNotesHandler.SwipeIndicatorName);
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.localEulerAngles = new Vector3(0, 0, ArrowAngle(direction));
        var renderer = arrow.AddComponent<SpriteRenderer>();
        float side = MathF.Min(size.X, size.Y) * 0.7f;
        renderer.sprite = VisualTextures.Arrow(new Vector2(side, side));
        renderer.color = Color.white;
        renderer.size = new Vector2(side, side);
        renderer.sortingOrder = 12;
        return go;
    }

    /// <summary>Rotation about z of an arrow drawn pointing up.</summary>
    public static float ArrowAngle(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => 0f,
        SwipeDirection.Left => 90f,
        SwipeDirection.Down => 180f,
        _ => -90f,
    };
}
