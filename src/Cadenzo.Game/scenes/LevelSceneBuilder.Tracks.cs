using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public static partial class LevelSceneBuilder
{

    private static (Track, NoteArea, TrackTriggerArea) CreateTrack(Transform root, int index, float x, float laneWidth, float lineHalf, PlayfieldGeometry playfield)
    {
        float lineY = playfield.LineY;
        var go = new GameObject("Track" + index);
        go.transform.SetParent(root, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        go.AddComponent<AudioSource>().group = AudioGroup.Effects; // hit sounds follow the effects volume

        // The hit line: a trigger volume reaching the widest window on both sides of the line.
        var line = Child(go.transform, "LineArea", new Vector3(0, lineY, 0));
        line.tag = Note.LineAreaTag;
        var lineVolume = line.AddComponent<BoxCollider>();
        lineVolume.isTrigger = true;
        lineVolume.size = new Vector3(laneWidth, lineHalf * 2, 1);

        // Where the lane's notes can be played: the same reach as the hit line.
        var areaObject = Child(go.transform, "NoteArea", new Vector3(0, lineY, 0));
        var areaVolume = areaObject.AddComponent<BoxCollider>();
        areaVolume.isTrigger = true;
        areaVolume.size = new Vector3(laneWidth, lineHalf * 2, 1);
        var area = areaObject.AddComponent<NoteArea>();

        // The motes rise from the line toward the coming notes.
        var sustain = Child(go.transform, "SustainEffect", new Vector3(0, lineY, 0));
        sustain.transform.localEulerAngles = playfield.TowardNotesRotation;
        var sustainParticles = sustain.AddComponent<ParticleSystem>();
        ConfigureSustain(sustainParticles, laneWidth, LevelVisuals.LaneTint(index));
        area.sustainEffect = sustain.AddComponent<NoteEffect>();

        // The touchable lane: a body makes the camera's rays hit it.
        var touch = Child(go.transform, "TouchArea", Vector3.Zero);
        var touchVolume = touch.AddComponent<BoxCollider>();
        touchVolume.isTrigger = true;
        touchVolume.size = new Vector3(laneWidth, PlayfieldGeometry.ViewHeight, 1);
        touch.AddComponent<Rigidbody>();
        var trigger = touch.AddComponent<TrackTriggerArea>();
        trigger.OnNoteTrigger.AddListener(area.TriggerNote);

        // The lane's look: tinted floor, beam and receptor pad lit by this lane's presses and hits.
        LevelVisuals.DecorateLane(go.transform, index, laneWidth, playfield, area);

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

    /// <summary>While a long note is held: a fountain of glowing motes in the lane's colour rising from the line.</summary>
    private static void ConfigureSustain(ParticleSystem ps, float laneWidth, Color tint)
    {
        ps.main.playOnAwake = false;
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = new ParticleRange(0.3f, 0.5f);
        ps.main.startSpeed = new ParticleRange(2f, 4.5f);
        ps.main.startSize = new ParticleRange(0.12f, 0.3f);
        ps.main.startColor = Color.white;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.radius = laneWidth * 0.3f;
        ps.shape.angle = 12f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = new Color(0.6f + tint.r * 0.4f, 0.6f + tint.g * 0.4f, 0.6f + tint.b * 0.4f, 1f);
        ps.colorOverLifetime.endColor = tint.WithAlpha(0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startScale = 1f;
        ps.sizeOverLifetime.endScale = 0.3f;
        ps.sprite = VisualTextures.Glow();
        ps.sortingOrder = 20;
    }
}
