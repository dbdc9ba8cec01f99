/*
 * Checks when overlapping trigger volumes tell each other that a contact began or ended. Box
 * builds a volume with a TriggerLog, which writes each notification into the shared events list; a
 * Step runs the physics pass that finds contacts and delivers them. Tests arrange volumes, step,
 * compare the list and clear it before the next phase. The comparisons are ordered: within a pair,
 * the volume created first hears first. The last test ignores notifications and compares the
 * number of contacts with a full pairwise count.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Physics;

public class TriggerContactTests : EngineTest
{
    /// <summary>
    /// Static so that the nested TriggerLog components can reach it. The constructor empties it
    /// before each test, and xUnit runs the tests of one class one after another, so they do not
    /// mix their entries.
    /// </summary>
    private static readonly List<string> events = new();

    /// <summary>Writes "Receiver+Other" on enter and "Receiver-Other" on leave.</summary>
    private sealed class TriggerLog : Component
    {
        public Action<Collider>? onEnter;
        /// <summary>
        /// Records the event before running the hook, so the entry is there even when the hook
        /// throws or deactivates something.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            events.Add($"{name}+{other.name}");
            onEnter?.Invoke(other);
        }
        protected internal override void OnTriggerExit(Collider other) => events.Add($"{name}-{other.name}");
    }

    public TriggerContactTests() => events.Clear();

    /// <summary>
    /// Sets isTrigger explicitly so that tests can also build solid volumes. The position is the
    /// centre, and the default size is a unit cube.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.isTrigger = trigger;
        go.AddComponent<TriggerLog>();
        return box;
    }

    [Fact]
    public void Box_moving_through_another_enters_once_and_leaves_once_and_both_sides_hear_it()
    {
        // Line: 1 wide at x = 0. Note: 1 wide, moving +0.25 per frame from x = -3.
        //   frames 1-4: apart | frames 5-11: overlapping (|x| < 1) | frames 12-: apart
        Box("Line", Vector3.Zero);
        var note = Box("Note", new Vector3(-3, 0, 0));
        var seen = new List<(int frame, string what)>();
        for (int frame = 1; frame <= 20; frame++)
        {
            note.transform.position = new Vector3(-3 + 0.25f * frame, 0, 0);
            Step();
            // Tags each event with its frame and empties the list, so a repeated enter or leave
            // would show up as an extra entry.
            foreach (var e in events) seen.Add((frame, e));
            events.Clear();
        }
        // At frame 8 the note is at x = -1 and merely touches the line's face. Frame 9 puts it at
        // -0.75, which overlaps, and frame 16 at 1, touching again, which ends the contact.
        Assert.Equal([(9, "Line+Note"), (9, "Note+Line"), (16, "Line-Note"), (16, "Note-Line")], seen);
    }

    [Fact]
    public void Boxes_that_only_touch_faces_do_not_overlap()
    {
        Box("A", Vector3.Zero);
        // The boxes span x -0.5..0.5 and 0.5..1.5, so they share the face at 0.5 and no volume.
        Box("B", new Vector3(1, 0, 0));
        Step();
        Assert.Empty(events);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below, so a new name needs a case there
    /// too.
    /// </summary>
    public static TheoryData<string> SilentEnds => new() { "deactivate", "deactivate parent", "disable collider", "destroy object", "destroy collider", "destroy immediately" };

    [Theory]
    [MemberData(nameof(SilentEnds))]
    public void Taking_a_volume_away_ends_its_contacts_without_a_leave(string how)
    {
        var parent = new GameObject("Parent");
        Box("Line", Vector3.Zero);
        var note = Box("Note", Vector3.Zero);
        note.transform.SetParent(parent.transform);
        Step();
        // Establishes that the contact exists; without it the empty list below would prove
        // nothing.
        Assert.Equal(["Line+Note", "Note+Line"], events);
        events.Clear();

        switch (how)
        {
            case "deactivate": note.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable collider": note.enabled = false; break;
            case "destroy object": GameObject.Destroy(note.gameObject); break;
            case "destroy collider": Component.Destroy(note); break;
            case "destroy immediately": GameObject.DestroyImmediate(note.gameObject); break;
        }
        // Takes more than one step so that a leave delivered late would be caught as well.
        Steps(3);
        Assert.Empty(events);
        // The contact must be gone from the world's records, not just go unreported.
        Assert.Equal(0, PhysicsWorld.ContactCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void A_volume_brought_back_enters_again_even_within_one_frame(string how)
    {
        Box("Line", Vector3.Zero);
        var note = Box("Note", Vector3.Zero);
        Step();
        events.Clear();

        void Off() { if (how == "deactivate") note.gameObject.SetActive(false); else note.enabled = false; }
        void On() { if (how == "deactivate") note.gameObject.SetActive(true); else note.enabled = true; }

        // Here a physics pass runs while the volume is away. The missing "-" entries in the
        // comparison also show that no leave was sent.
        Off();
        Step();
        On();
        Step();
        Assert.Equal(["Line+Note", "Note+Line"], events);

        // Put away and taken back before the next pass: still a fresh contact (a pooled note reused).
        events.Clear();
        // No pass runs between these two calls, so comparing overlaps from one pass to the next
        // would show no change. Taking the volume away must itself end the old contact for a new
        // enter to follow.
        Off();
        On();
        Step();
        Assert.Equal(["Line+Note", "Note+Line"], events);
    }

    [Fact]
    public void Solid_pairs_report_nothing_and_a_trigger_with_a_solid_reports_to_both()
    {
        Box("SolidA", Vector3.Zero, trigger: false);
        Box("SolidB", Vector3.Zero, trigger: false);
        Step();
        Assert.Empty(events);

        // Spans y 0..1 and so overlaps both solids, which reach up to 0.5. Each of the two pairs
        // needs just one trigger to be reported, to the solid as well.
        Box("Trigger", new Vector3(0, 0.5f, 0));
        Step();
        Assert.Equal(["SolidA+Trigger", "Trigger+SolidA", "SolidB+Trigger", "Trigger+SolidB"], events);
    }

    [Fact]
    public void Two_volumes_on_one_object_do_not_pair_with_each_other()
    {
        var box = Box("Note", Vector3.Zero);
        // Encloses the object's first box completely, so the shared object is the reason why no
        // contact is reported.
        box.gameObject.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        Step();
        Assert.Empty(events);
    }

    [Fact]
    public void Rotated_boxes_are_tested_as_oriented_boxes()
    {
        // A unit cube turned 45 degrees about z reaches 0.707 along x; its bounds would overlap a
        // cube at x = 1.15, its real shape does not.
        var turned = Box("Turned", Vector3.Zero);
        turned.transform.localEulerAngles = new Vector3(0, 0, 45);
        // Spans x from 0.65 and y from 0.1. The bounds of the turned cube reach 0.707 and overlap
        // that, but at the nearest corner |x| + |y| is 0.75, beyond the 0.707 that the turned
        // shape covers.
        var other = Box("Other", new Vector3(1.15f, 0.6f, 0));
        Step();
        Assert.Empty(events);

        // At y = 0 the turned cube's corner reaches x = 0.707, past the other box's face at 0.65.
        other.transform.position = new Vector3(1.15f, 0, 0);
        Step();
        Assert.Equal(["Turned+Other", "Other+Turned"], events);
    }

    [Fact]
    public void Volume_follows_parent_scale_rotation_and_its_own_centre()
    {
        var parent = new GameObject("Track");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(1, 4, 1);
        var line = Box("Line", Vector3.Zero);
        line.center = new Vector3(0, 1, 0); // at y = 4 once scaled, 4 tall: spans y 2..6
        // False keeps the local position, so the line moves to the parent's place at x = 10 and
        // takes on its scale. Its centre is then at y = 1 * 4.
        line.transform.SetParent(parent.transform, false);
        Assert.Equal(new Vector3(10, 4, 0), line.bounds.center);
        Assert.Equal(new Vector3(1, 4, 1), line.bounds.size);

        var note = Box("Note", new Vector3(10, 1.4f, 0)); // spans 0.9..1.9: clear of 2..6
        Step();
        Assert.Empty(events);
        // Now spans y 1.1..2.1 and reaches 0.1 into the line.
        note.transform.position = new Vector3(10, 1.6f, 0);
        Step();
        Assert.Equal(["Line+Note", "Note+Line"], events);
    }

    [Fact]
    public void Deactivating_the_other_side_during_delivery_stops_its_notification()
    {
        var line = Box("Line", Vector3.Zero);
        var note = Box("Note", Vector3.Zero);
        // The line was created first and hears first, so the note is already inactive when its own
        // turn comes. Delivery has to check the receiver's state again for each call.
        line.GetComponent<TriggerLog>()!.onEnter = other => other.gameObject.SetActive(false);
        Step();
        Assert.Equal(["Line+Note"], events);
        events.Clear();
        // The line heard an enter but gets no matching leave, because deactivating a volume ends
        // its contacts silently.
        Steps(2);
        Assert.Empty(events);
        Assert.False(note.gameObject.activeSelf);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var line = Box("Line", Vector3.Zero);
        Box("Note", Vector3.Zero);
        // The hook runs after the event is recorded, so the line's own entry still appears. The
        // note's entry shows that the exception did not stop the delivery.
        line.GetComponent<TriggerLog>()!.onEnter = _ => throw new InvalidOperationException("boom");
        Step();
        Assert.Equal(["Line+Note", "Note+Line"], events);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "OnTriggerEnter of TriggerLog on 'Line' failed"));
    }

    [Fact]
    public void Disabled_components_do_not_hear_but_the_contact_still_counts()
    {
        Box("Line", Vector3.Zero);
        var note = Box("Note", new Vector3(5, 0, 0));
        // Disables the note's listener, not its collider, so the contact still forms and the line
        // hears of it.
        note.GetComponent<TriggerLog>()!.enabled = false;
        note.transform.position = Vector3.Zero;
        Step();
        Assert.Equal(["Line+Note"], events);
    }

    /// <summary>
    /// Uses a plain comparison of every pair as the reference for the faster search. The fixed seed
    /// makes each run use the same boxes and movements, so a failure can be repeated.
    /// </summary>
    [Fact]
    public void Sweep_finds_exactly_the_pairs_a_full_comparison_finds_while_volumes_move()
    {
        var random = new Random(1234);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"B{i}");
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 1);
            go.transform.position = new Vector3((float)random.NextDouble() * 8, (float)random.NextDouble() * 60, 0);
            // Turns every seventh box, so that pairs whose bounds overlap but whose shapes do not
            // can occur.
            if (i % 7 == 0) go.transform.localEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 90);
            boxes.Add(box);
        }
        for (int frame = 0; frame < 30; frame++)
        {
            // Each box moves by its own amount between -0.3 and -0.2, so the distances change and
            // contacts come and go from frame to frame.
            foreach (var b in boxes)
                b.transform.position += new Vector3(0, -0.3f + (float)random.NextDouble() * 0.1f, 0);
            // Swap the spread from y to x half way to make the sweep change axis.
            if (frame == 15)
                foreach (var b in boxes) b.transform.position = new Vector3(b.transform.position.Y, b.transform.position.X, 0);
            // ContactCount reflects the latest pass, so the step must come after the moves and
            // before the reference count.
            Step();
            // Starting j at i + 1 counts each pair once and leaves out a box with itself: 300 *
            // 299 / 2 = 44850 comparisons a frame.
            int expected = 0;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    if (OrientedBox.Overlap(boxes[i].ComputeWorldBox(), boxes[j].ComputeWorldBox())) expected++;
            Assert.Equal(expected, PhysicsWorld.ContactCount);
        }
    }
}
