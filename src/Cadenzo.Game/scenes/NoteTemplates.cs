using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The note templates of a level, told apart by shape and colour: a rounded tap, a square-headed
/// long note with a body child, and diamond swipes carrying an arrow ("Swipe Indicator") turned to
/// their direction. Each root carries a thin "Note"-tagged volume at the note's centre, so the
/// note's distance from the line decides when it is in reach and when it is missed.
/// </summary>
public static class NoteTemplates
{
    public const string BodyName = "Body";

    /// <summary>Height of a note head's own volume: thin, so reach and miss follow the note's centre.</summary>
    public const float HeadVolumeHeight = 0.1f;

    private static readonly Sprite TapSprite = new("Tap Note", SpriteShape.RoundedRectangle);
    private static readonly Sprite LongHeadSprite = new("Long Note Head", SpriteShape.Rectangle);
    private static readonly Sprite BodySprite = new("Long Note Body", SpriteShape.Rectangle) { pivot = new Vector2(0.5f, 0f) };
    private static readonly Sprite SwipeSprite = new("Swipe Note", SpriteShape.Diamond);
    private static readonly Sprite ArrowSprite = new("Swipe Arrow", SpriteShape.Arrow);

    public static readonly Color TapColor = Color.FromHex("#38d9f5");
    public static readonly Color LongColor = Color.FromHex("#ffb938");
    public static readonly Color SwipeColor = Color.FromHex("#ff4fa3");

    /// <summary>Templates indexed by the note types of <see cref="LevelMappingAssets"/>.</summary>
    /// <param name="laneWidth">World width of one lane.</param>
    /// <param name="bodyVolumeOffset">How much shorter a long note's body volume is than its body: the
    /// line's half reach, so the body leaves the line exactly when the tail reaches it.</param>
    public static List<NotePrefabMapping.PrefabPoolEntry> Create(float laneWidth, float bodyVolumeOffset, int score, float swipeThreshold, int poolSize)
    {
        var list = new List<NotePrefabMapping.PrefabPoolEntry>
        {
            Entry(new Template("Tap Note", () => BuildTap(laneWidth, score)), poolSize),
            Entry(new Template("Long Note", () => BuildLong(laneWidth, score, bodyVolumeOffset)), Math.Max(1, poolSize / 2)),
        };
        foreach (var direction in new[] { SwipeDirection.Up, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Right })
            list.Add(Entry(new Template("Swipe " + direction + " Note", () => BuildSwipe(laneWidth, score, direction, swipeThreshold)), Math.Max(1, poolSize / 2)));
        return list;
    }

    private static NotePrefabMapping.PrefabPoolEntry Entry(Template template, int poolSize) => new() { prefab = template, poolSize = poolSize };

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

    private static GameObject BuildTap(float laneWidth, int score)
    {
        var (go, _) = Root("Tap Note", laneWidth, TapSprite, TapColor, new Vector2(laneWidth * 0.85f, 0.45f), score, NoteAction.Tap);
        return go;
    }

    private static GameObject BuildLong(float laneWidth, int score, float bodyVolumeOffset)
    {
        var (go, note) = Root("Long Note", laneWidth, LongHeadSprite, LongColor, new Vector2(laneWidth * 0.85f, 0.35f), score, NoteAction.LongPress);
        var body = new GameObject(BodyName);
        body.transform.SetParent(go.transform, false);
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        bodyRenderer.sprite = BodySprite;
        bodyRenderer.color = LongColor;
        bodyRenderer.size = new Vector2(laneWidth * 0.5f, 0f);
        bodyRenderer.sortingOrder = 9;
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
        var (go, note) = Root("Swipe Note", laneWidth, SwipeSprite, SwipeColor, new Vector2(laneWidth * 0.8f, 0.6f), score, NoteAction.Swipe);
        note.swipeDirection = direction;
        note.swipeThreshold = swipeThreshold;
        var arrow = new GameObject(ColorfulNotesHandler.SwipeIndicatorName);
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.localEulerAngles = new Vector3(0, 0, ArrowAngle(direction));
        var renderer = arrow.AddComponent<SpriteRenderer>();
        renderer.sprite = ArrowSprite;
        renderer.color = Color.white;
        renderer.size = new Vector2(0.35f, 0.35f);
        renderer.sortingOrder = 11;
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
