using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public static partial class LevelSceneBuilder
{
    private static readonly Sprite LaneSprite = new("Lane", SpriteShape.Rectangle);
    private static readonly Sprite LineSprite = new("Hit Line", SpriteShape.RoundedRectangle);
    private static readonly Sprite SparkSprite = new("Spark", SpriteShape.Circle);

    private static (Track, NoteArea, TrackTriggerArea) CreateTrack(Transform root, int index, float x, float laneWidth, float lineHalf)
    {
        var go = new GameObject("Track" + index);
        go.transform.SetParent(root, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        go.AddComponent<AudioSource>();

        var lane = Child(go.transform, "Lane", Vector3.Zero);
        var laneRenderer = lane.AddComponent<SpriteRenderer>();
        laneRenderer.sprite = LaneSprite;
        laneRenderer.size = new Vector2(laneWidth * 0.96f, CameraHalfHeight * 2);
        laneRenderer.color = index % 2 == 0 ? Color.FromHex("#1a1733") : Color.FromHex("#15122b");
        laneRenderer.sortingOrder = -10;

        // The hit line: a trigger volume reaching the widest window on both sides of the line.
        var line = Child(go.transform, "LineArea", new Vector3(0, LineY, 0));
        line.tag = Note.LineAreaTag;
        var lineVolume = line.AddComponent<BoxCollider>();
        lineVolume.isTrigger = true;
        lineVolume.size = new Vector3(laneWidth, lineHalf * 2, 1);
        var lineRenderer = line.AddComponent<SpriteRenderer>();
        lineRenderer.sprite = LineSprite;
        lineRenderer.size = new Vector2(laneWidth * 0.92f, 0.12f);
        lineRenderer.color = Color.FromHex("#e8e6ff");
        lineRenderer.sortingOrder = -5;

        // Where the lane's notes can be played: the same reach as the hit line.
        var areaObject = Child(go.transform, "NoteArea", new Vector3(0, LineY, 0));
        var areaVolume = areaObject.AddComponent<BoxCollider>();
        areaVolume.isTrigger = true;
        areaVolume.size = new Vector3(laneWidth, lineHalf * 2, 1);
        var area = areaObject.AddComponent<NoteArea>();

        var sustain = Child(go.transform, "SustainEffect", new Vector3(0, LineY, 0));
        var sustainParticles = sustain.AddComponent<ParticleSystem>();
        ConfigureSustain(sustainParticles, laneWidth);
        area.sustainEffect = sustain.AddComponent<NoteEffect>();

        // The touchable lane: a body makes the camera's rays hit it.
        var touch = Child(go.transform, "TouchArea", Vector3.Zero);
        var touchVolume = touch.AddComponent<BoxCollider>();
        touchVolume.isTrigger = true;
        touchVolume.size = new Vector3(laneWidth, CameraHalfHeight * 2, 1);
        touch.AddComponent<Rigidbody>();
        var trigger = touch.AddComponent<TrackTriggerArea>();
        trigger.OnNoteTrigger.AddListener(area.TriggerNote);

        var track = go.AddComponent<Track>();
        track.lineArea = line.transform;
        track.noteArea = area;
        return (track, area, trigger);
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static void ConfigureSustain(ParticleSystem ps, float laneWidth)
    {
        ps.main.playOnAwake = false;
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.35f;
        ps.main.startSpeed = 2.5f;
        ps.main.startSize = 0.12f;
        ps.main.startColor = Color.FromHex("#ffd27a");
        ps.emission.rateOverTime = 40f;
        ps.shape.radius = laneWidth * 0.3f;
        ps.sprite = SparkSprite;
        ps.sortingOrder = 20;
    }

    /// <summary>A short burst of sparks that reports its stop, so the pool can reuse it.</summary>
    private static Template HitEffectTemplate() => new("Hit Effect", () =>
    {
        var go = new GameObject("Hit Effect");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = 0.3f;
        ps.main.startSpeed = 4f;
        ps.main.startSize = 0.16f;
        ps.main.startColor = Color.FromHex("#fff3b0");
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 14));
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sprite = SparkSprite;
        ps.sortingOrder = 20;
        go.AddComponent<NoteEffect>();
        return go;
    });
}
