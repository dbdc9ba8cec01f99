/*
 * Checks three helpers around the notes: the pool of hit effects, the handler that colours notes
 * and counts hits per colour, and the boundary that removes notes. The pool tests follow the inUse
 * flag, which is set when an effect is emitted and cleared only when a particle system reports
 * that it stopped. The colour tests call the handler's methods directly, while the boundary test
 * moves objects through a trigger volume and lets the frames raise the events.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>The hit effect pool, note colours and the destroying boundary volume.</summary>
public class EffectsAndBoundaryTests : EngineTest
{
    /// <summary>
    /// The delegate builds a fresh effect object on each call. Its single burst of 5 particles at
    /// time 0 lives 0.2 s, so it is over well within the 30 frames the tests wait. The stop action
    /// decides whether the NoteEffect hears about the end.
    /// </summary>
    private static Template EffectTemplate(ParticleSystemStopAction stopAction) => new("Spark", () =>
    {
        var go = new GameObject("Spark");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = 0.2f;
        ps.main.stopAction = stopAction;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 5));
        go.AddComponent<NoteEffect>();
        return go;
    });

    private static TapEffectPool Pool(ParticleSystemStopAction stopAction, int poolSize = 0)
    {
        // Configured while inactive, as on a scene: it wakes when activated.
        var go = new GameObject("Pool");
        go.SetActive(false);
        go.transform.position = new Vector3(3, 4, 0);
        var pool = go.AddComponent<TapEffectPool>();
        pool.poolSize = poolSize;
        pool.effects = EffectTemplate(stopAction);
        go.SetActive(true);
        return pool;
    }

    [Fact]
    public void An_effect_is_reused_once_its_particles_report_stopping()
    {
        // Pool size 0: the first hit makes the first effect; a second hit while it plays makes another.
        var pool = Pool(ParticleSystemStopAction.Callback);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(1, 2, 0);

        var first = pool.EmitEffects(target)!;
        // No frame runs between the two hits, so the first effect is still in use and cannot be
        // handed out again.
        var second = pool.EmitEffects(target)!;
        Assert.NotSame(first, second);
        Assert.Equal(new[] { first, second }, pool.effectsPools);
        Assert.Equal(new Vector3(1, 2, 0), first.transform.position);
        Assert.True(first.inUse);

        Steps(30); // 0.5 s: both bursts have died
        Assert.False(first.inUse);
        Assert.False(second.inUse);

        Assert.Same(first, pool.EmitEffects(target));
        // The first effect was taken again one line earlier, so the search moves on to the second.
        // A null target is accepted and still yields an effect.
        Assert.Same(second, pool.EmitEffects(null));
        Assert.Equal(2, pool.effectsPools.Count);
        Assert.True(first.particleSys[0].isPlaying);
    }

    [Fact]
    public void An_effect_that_never_reports_stopping_stays_busy_and_the_pool_grows()
    {
        var pool = Pool(ParticleSystemStopAction.None, poolSize: 2);
        // With a pool size of 2 both effects exist as soon as the pool is activated, before any
        // hit.
        Assert.Equal(2, pool.effectsPools.Count);
        Assert.Equal(new Vector3(3, 4, 0), pool.effectsParent!.position);
        Assert.Equal(TapEffectPool.EffectsNodeName, pool.effectsParent.name);
        pool.EmitEffects(null);
        pool.EmitEffects(null);
        // The first two hits use up the ready-made effects, so the third has to create one.
        pool.EmitEffects(null);
        Assert.Equal(3, pool.effectsPools.Count);
        Steps(30);
        // The particles have died by now, but with the stop action None nobody clears inUse, so
        // the three effects still count as busy and a fourth is made.
        pool.EmitEffects(null);
        Assert.Equal(4, pool.effectsPools.Count);
    }

    [Fact]
    public void A_group_effect_is_freed_when_a_child_stops()
    {
        var root = new GameObject("Group");
        // The root stays inactive until its children are attached. If the group woke as soon as it
        // was added, it would find no nested effects to collect.
        root.SetActive(false);
        var group = root.AddComponent<NoteEffect>();
        group.hasNestedEffect = true;
        var children = new List<NoteEffect>();
        for (int i = 0; i < 2; i++)
        {
            var child = new GameObject("Part" + i);
            child.transform.SetParent(root.transform, false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.main.duration = 0.1f;
            // The burst comes at time 0, so the first child ends after about 0.1 s and the second
            // after about 1 s. The check after 20 frames (0.33 s) falls between the two.
            ps.main.startLifetime = i == 0 ? 0.1f : 1f;
            ps.main.stopAction = ParticleSystemStopAction.Callback;
            ps.emission.SetBursts(new ParticleBurst(0f, 3));
            children.Add(child.AddComponent<NoteEffect>());
        }
        root.SetActive(true);
        Assert.Equal(children, group.nestedEffects);
        Assert.Equal(2, group.particleSys.Count);
        Assert.All(children, c => Assert.Same(group, c.effectParent));

        // No pool is involved here, so the flag that a pool would set is set by hand.
        group.inUse = true;
        group.StartEffect();
        Steps(20); // the short child has stopped, the long one still plays
        Assert.False(group.inUse);
        Assert.True(group.particleSys[1].isPlaying);
    }

    // ---- note colours ----

    private static (GameObject note, SpriteRenderer head, SpriteRenderer indicator, SpriteRenderer other) SwipeNote()
    {
        var go = new GameObject("Swipe Note") { tag = Note.NoteTag };
        var head = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Note>();
        SpriteRenderer Child(string name)
        {
            var c = new GameObject(name);
            c.transform.SetParent(go.transform, false);
            var r = c.AddComponent<SpriteRenderer>();
            // Starting from white lets the tests tell a renderer that was left alone from one that
            // was painted.
            r.color = Color.white;
            return r;
        }
        return (go, head, Child(ColorfulNotesHandler.SwipeIndicatorName), Child("Glow"));
    }

    /// <summary>
    /// The handler gets exactly one entry, so its choice of colour is certain and the tests can
    /// expect it. The entry is added before the first frame, which is when the handler fills the
    /// label and swatch found under uiDisplay.
    /// </summary>
    private static (ColorfulNotesHandler handler, Text label, Image image) Colours(string name, Color color)
    {
        var display = new GameObject("Display");
        var labelObject = new GameObject("Label");
        labelObject.transform.SetParent(display.transform, false);
        var label = labelObject.AddComponent<Text>();
        var imageObject = new GameObject("Swatch");
        imageObject.transform.SetParent(display.transform, false);
        var image = imageObject.AddComponent<Image>();
        var handler = new GameObject("Colours").AddComponent<ColorfulNotesHandler>();
        handler.randomColors.Add(new ColorEntry { name = name, color = color, uiDisplay = display });
        return (handler, label, image);
    }

    [Fact]
    public void A_new_note_takes_a_colour_and_its_name_except_on_the_swipe_indicator()
    {
        var rose = new Color(1, 0.3f, 0.6f, 1);
        var (handler, label, image) = Colours("Rose", rose);
        Step();
        Assert.Equal("-", label.text);
        Assert.Equal(rose, image.color);

        var (note, head, indicator, other) = SwipeNote();
        handler.OnNoteInit(note.GetComponent<Note>()!);

        Assert.Equal(rose, head.color);
        Assert.Equal(rose, other.color);
        Assert.Equal(Color.white, indicator.color);
        // The note object is renamed to the colour's name, and that name ties a later hit to its
        // colour entry.
        Assert.Equal("Rose", note.name);
    }

    [Fact]
    public void Hits_are_counted_per_colour_name_and_uncoloured_notes_are_not_counted()
    {
        var (handler, label, _) = Colours("Rose", Color.white);
        Step();
        var (coloured, _, _, _) = SwipeNote();
        handler.OnNoteInit(coloured.GetComponent<Note>()!);
        // This note never goes through OnNoteInit, so it keeps the name "Swipe Note", which
        // matches no colour entry, and its hit leaves the label at "-".
        var (plain, _, _, _) = SwipeNote();

        handler.OnNoteTriggered(plain.GetComponent<Note>()!);
        Assert.Equal("-", label.text);
        handler.OnNoteTriggered(coloured.GetComponent<Note>()!);
        Assert.Equal("1", label.text);
        handler.OnNoteTriggered(coloured.GetComponent<Note>()!);
        Assert.Equal("2", label.text);
        Assert.Equal(2f, handler.randomColors[0].count);
    }

    // ---- the destroying boundary ----

    [Fact]
    public void MyDistroyNotes_hides_a_note_that_enters_and_destroys_it_when_it_leaves()
    {
        var boundary = new GameObject("Bottom");
        var volume = boundary.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // Centred on the origin, the volume covers y from -1 to 1. The objects start at y = 5,
        // enter at 0 and leave at -5.
        volume.size = new Vector3(4, 2, 4);
        boundary.AddComponent<MyDistroyNotes>();

        GameObject Thing(string tag)
        {
            var go = new GameObject("Thing") { tag = tag };
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f);
            for (int i = 0; i < 2; i++)
            {
                var child = new GameObject("Sprite" + i);
                child.transform.SetParent(go.transform, false);
                child.AddComponent<SpriteRenderer>();
            }
            go.transform.position = new Vector3(0, 5, 0);
            return go;
        }
        var note = Thing(Note.NoteTag);
        // An object that differs only in its tag shows that the boundary acts on notes alone.
        var other = Thing("Untagged");
        Step();

        note.transform.position = Vector3.Zero;
        other.transform.position = Vector3.Zero;
        Step();
        var noteSprites = note.GetComponentsInChildren<SpriteRenderer>();
        Assert.False(noteSprites[0].enabled);
        // Only the first sprite is hidden on entry; the second stays visible until the note is
        // destroyed.
        Assert.True(noteSprites[1].enabled);
        Assert.All(other.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r.enabled));

        note.transform.position = new Vector3(0, -5, 0);
        other.transform.position = new Vector3(0, -5, 0);
        // Two frames give the exit time to be noticed and the destruction time to go through.
        Step();
        Step();
        Assert.True(note.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }
}
