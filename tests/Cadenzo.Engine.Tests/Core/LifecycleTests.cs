/*
 * Pins down when component hooks run and what objects can see of each other at that moment.
 * Recorder components append "id.Hook" lines to one static list, and the tests compare that list
 * after loading scenes or stepping frames, clearing it between phases so that each comparison
 * covers one phase. Other tests cover template assembly, hierarchy lookups and transform
 * arithmetic.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static because the nested Recorder has no reference to the test instance. xUnit runs the
    /// tests of one class one after another, so they do not mix their entries.
    /// </summary>
    private static readonly List<string> calls = new();

    private sealed class Recorder : Component
    {
        public string id = "";
        protected internal override void Awake() => calls.Add($"{id}.Awake");
        protected internal override void OnEnable() => calls.Add($"{id}.OnEnable");
        protected internal override void Start() => calls.Add($"{id}.Start");
        protected internal override void Update() => calls.Add($"{id}.Update");
        protected internal override void LateUpdate() => calls.Add($"{id}.LateUpdate");
        protected internal override void OnDisable() => calls.Add($"{id}.OnDisable");
        protected internal override void OnDestroy() => calls.Add($"{id}.OnDestroy");
    }

    /// <summary>Finds its sibling at creation: works because a scene is assembled before anything wakes.</summary>
    private sealed class Finder : Component
    {
        public Recorder? found;
        /// <summary>
        /// Without a parent the result is null, so a wake that comes before the object is attached
        /// shows up as a missing sibling.
        /// </summary>
        protected internal override void Awake() => found = transform.parent?.GetComponentInChildren<Recorder>();
    }

    /// <summary>
    /// xUnit creates a new instance per test, so this empties whatever the previous test left in
    /// the static list.
    /// </summary>
    public LifecycleTests() => calls.Clear();

    private static void BuildTwo(Scene _)
    {
        var a = new GameObject("A").AddComponent<Recorder>();
        // The id is set after AddComponent, yet the log is expected to say "A.Awake". That only
        // works if waking waits until the whole scene is built.
        a.id = "A";
        var b = new GameObject("B").AddComponent<Recorder>();
        b.id = "B";
        b.transform.SetParent(a.transform);
    }

    [Fact]
    public void Scene_runs_hooks_in_documented_order_through_frames_load_and_destroy()
    {
        SceneManager.SetBuildList([new SceneEntry("One", "scenes/One", BuildTwo), new SceneEntry("Empty", "scenes/Empty", _ => { })]);
        SceneManager.LoadSceneNow(0);
        // A is both woken and enabled before B wakes; the two hooks are not run as separate passes
        // over the scene.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], calls);

        calls.Clear();
        Step();
        Step();
        // Start comes once, before the first Update. Update finishes for both objects before the
        // first LateUpdate, so LateUpdate can rely on the other objects having moved on.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                      "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], calls);

        calls.Clear();
        SceneManager.LoadScene("Empty");
        Assert.Empty(calls); // the load waits for the end of the frame
        Step();
        // The old scene still gets a full frame before it goes. Disabling runs parent first,
        // destruction child first, so B's OnDestroy runs while A has not had its own.
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                      "A.OnDisable", "B.OnDisable", "B.OnDestroy", "A.OnDestroy"], calls);
        Assert.Equal("Empty", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_deactivation_stops_frame_calls()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<Recorder>();
        r.id = "X";
        // This frame gets Awake and Start out of the way, so the later lists hold only what the
        // test provokes.
        Step();
        calls.Clear();

        go.SetActive(false);
        Step();
        Assert.Equal(["X.OnDisable"], calls);

        calls.Clear();
        go.SetActive(true);
        // Destroy only marks the object: it still gets OnEnable and one full frame, then is taken
        // down. Start does not run again on reactivation.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Step();
        Assert.Equal(["X.OnEnable", "X.Update", "X.LateUpdate", "X.OnDisable", "X.OnDestroy"], calls);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Template_is_assembled_before_its_components_wake()
    {
        var template = new Template("Pair", () =>
        {
            var root = new GameObject("Root");
            // Finder is added before the Recorder exists and before root has a parent. If it woke
            // here, its lookup would find nothing.
            root.AddComponent<Finder>();
            var child = new GameObject("Child");
            child.AddComponent<Recorder>().id = "C";
            child.transform.SetParent(root.transform);
            return root;
        });
        var holder = new GameObject("Holder");
        var made = template.Instantiate(holder.transform);
        // Finder looks from its parent (Holder) down: the Recorder was already there when it woke.
        Assert.NotNull(made.GetComponent<Finder>()!.found);
        Assert.Same(holder.transform, made.transform.parent);
    }

    [Fact]
    public void Lookups_go_in_scene_order_and_skip_inactive_objects()
    {
        var root = new GameObject("root");
        GameObject Child(string n, Transform p) { var g = new GameObject(n); g.transform.SetParent(p); g.AddComponent<Recorder>().id = n; return g; }
        var a = Child("a", root.transform);
        Child("a1", a.transform);
        var b = Child("b", root.transform);
        Child("b1", b.transform);
        // Only a is switched off; a1 keeps its own setting but counts as inactive through its
        // parent.
        a.SetActive(false);

        // Results come depth first, a parent before its children and siblings in the order they
        // were attached.
        Assert.Equal(["b", "b1"], root.GetComponentsInChildren<Recorder>().Select(r => r.id));
        Assert.Equal(["a", "a1", "b", "b1"], root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.id));
        Assert.Equal("b", root.GetComponentInChildren<Recorder>()!.id);
        Assert.Null(a.GetComponentInChildren<Recorder>());
        // The upward search begins with the object itself, so the answer is a1 and not its parent
        // a.
        Assert.Equal("a1", a.transform.GetChild(0).gameObject.GetComponentInParent<Recorder>(includeInactive: true)!.id);
    }

    [Fact]
    public void World_position_follows_parents()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        parent.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90° about Z to
        // (0,2,0) and shifts to (10,2,0). InverseTransformPoint undoes these steps in reverse.
        var world = child.transform.position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
        var back = parent.transform.InverseTransformPoint(world);
        Assert.Equal(1f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
        Assert.Equal(90f, parent.transform.localEulerAngles.Z, 3);
    }
}
