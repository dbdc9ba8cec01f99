/*
 * Runs animator controllers frame by frame and checks states, transitions, parameters and the
 * values that clips write to objects. The two controller builders and Animated set up the subject,
 * and Frames advances the engine by exact sixtieths of a second, so expected times follow from
 * frame counts. A test typically sets parameters, runs frames, and reads the current state or the
 * driven transform and colour. Parameters take effect in the next frame, whereas Play switches
 * state at once.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Rendering;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// 30 frames make 0.5 s and 60 make 1 s; the frame counts in the tests rest on this step.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>An idle loop of 1 s; "TouchUp" plays a 0.5 s hit pose that returns to idle at its end.</summary>
    private static AnimatorController CharacterController()
    {
        var c = new AnimatorController("Bf").AddTrigger("TouchUp");
        var idle = c.AddState("BfIdle", length: 1f, loop: true);
        var hit = c.AddState("BfHit", length: 0.5f, loop: false);
        idle.AddTransition(hit).When("TouchUp");
        // Exit time is counted in passes of the state: 1 is one full pass, here 0.5 s or 30
        // frames.
        hit.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    private static Animator Animated(AnimatorController controller, string name = "character")
    {
        var a = new GameObject(name).AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    private static void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.Step(Frame); }

    [Fact]
    public void Normalized_time_counts_passes_of_a_looping_state()
    {
        var a = Animated(CharacterController());
        // Read before any frame has run: the default state is already current once the controller
        // is assigned.
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("BfIdle"));
        Assert.True(info.IsName("Base Layer.BfIdle"));
        Assert.False(info.IsName("BfHit"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.Equal(1f, info.length);

        Frames(30);
        // Compared to three decimals, because the time is a sum of rounded sixtieths.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Frames(60);
        info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("BfIdle"));
        // 90 frames are 1.5 s of a 1 s state. Whole passes stay in the number instead of wrapping
        // back to 0.5.
        Assert.Equal(1.5f, info.normalizedTime, 3);
        Assert.Equal(Animator.StringToHash("BfIdle"), info.shortNameHash);
    }

    [Fact]
    public void A_trigger_plays_the_hit_pose_is_consumed_and_exit_time_returns_to_idle()
    {
        var a = Animated(CharacterController());
        Frames(1);
        a.SetTrigger("TouchUp");
        // Still set, since no frame has yet evaluated the transitions.
        Assert.True(a.GetTrigger("TouchUp"));
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfHit"));
        Assert.False(a.GetTrigger("TouchUp"));   // consumed by the transition

        Frames(29);   // 29/60 s < 0.5 s
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfHit"));
        // The thirtieth frame after the one that entered the pose completes its 0.5 s. The
        // entering frame itself adds no time to the new state.
        Frames(1);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("BfIdle"));
        // Idle starts over at 0 in the very frame that returns to it.
        Assert.Equal(0f, info.normalizedTime);
        Frames(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfIdle"));   // no trigger left to replay it
    }

    [Fact]
    public void A_trigger_without_a_transition_out_of_the_current_state_waits_until_one_uses_it()
    {
        var a = Animated(CharacterController());
        a.Play("BfHit");
        // The hit pose can only be left by its exit time, so no transition uses the trigger yet
        // and it has to stay set.
        a.SetTrigger("TouchUp");
        Frames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfHit"));
        Assert.True(a.GetTrigger("TouchUp"));
        Frames(25);   // back to idle at 0.5 s, where the waiting trigger is used at once
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfHit"));
        Assert.False(a.GetTrigger("TouchUp"));
    }

    [Fact]
    public void A_reset_trigger_starts_nothing()
    {
        var a = Animated(CharacterController());
        a.SetTrigger("TouchUp");
        // Set and reset fall between two frames, so the transitions never see the trigger.
        a.ResetTrigger("TouchUp");
        Frames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("BfIdle"));
    }

    /// <summary>The combo counter: a bool shows and hides it, a trigger pops it (scale 1.5 → 1 over 0.2 s).</summary>
    private static AnimatorController ComboController()
    {
        // Halfway through, at 0.1 s, the scale is 1.25.
        var pop = new AnimationClip("pop")
            .SetCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1.5f, 0.2f, 1f))
            .SetCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1.5f, 0.2f, 1f));
        var show = new AnimationClip("show").SetCurve(AnimatedProperty.ColorA, AnimationCurve.Constant(0, 0.1f, 1f));
        var hide = new AnimationClip("hide").SetCurve(AnimatedProperty.ColorA, AnimationCurve.Constant(0, 0.1f, 0f));
        var c = new AnimatorController("Combo").AddTrigger("Pop").AddBool("Show");
        // Added first and therefore the state the controller starts in.
        var hidden = c.AddState("Hidden", hide);
        var shown = c.AddState("Shown", show);
        var popping = c.AddState("Pop", pop);
        hidden.AddTransition(shown).WhenBool("Show", true);
        shown.AddTransition(hidden).WhenBool("Show", false);
        // Hiding need not wait for the pop to end: this transition has no exit time, unlike the
        // one to Shown.
        popping.AddTransition(hidden).WhenBool("Show", false);
        popping.AddTransition(shown).AfterExitTime(1f);
        // Both conditions must hold. Without the bool, a trigger would pop the counter while it is
        // hidden.
        c.AddAnyStateTransition(popping).When("Pop").WhenBool("Show", true);
        return c;
    }

    [Fact]
    public void Bool_shows_and_hides_and_trigger_pops_with_keyframed_scale_and_alpha()
    {
        var a = Animated(ComboController(), "combo");
        var text = a.gameObject.AddComponent<SpriteRenderer>();
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        // One frame of the hide clip has written its alpha of 0 to the renderer.
        Assert.Equal(0f, text.color.a);

        a.SetTrigger("Pop");   // ignored while hidden: the pop needs Show
        a.SetBool("Show", true);
        Assert.True(a.GetBool("Show"));
        // Both parameters are set by now, so the way to Shown and the pop are open together. After
        // this single frame the state must be Pop, at the start of its curve.
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Pop"));   // the waiting trigger pops once shown
        Assert.Equal(1.5f, a.transform.localScale.X, 3);

        Frames(6);   // 0.1 s into the pop
        // 1.5 − 0.5 × 0.1 / 0.2 = 1.25.
        Assert.Equal(1.25f, a.transform.localScale.X, 2);
        // 12 frames after entering, the 0.2 s clip has made its one pass, and exit time leads on
        // to Shown.
        Frames(6);   // 0.2 s: the pop is over
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        Assert.Equal(1f, text.color.a);
        Assert.Equal(1f, a.transform.localScale.Y, 3);

        a.SetBool("Show", false);
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(0f, text.color.a);
    }

    [Fact]
    public void Play_by_name_jumps_at_once_and_unknown_names_keep_the_state()
    {
        var c = new AnimatorController();
        c.AddState("Idle");
        var intro = c.AddState("Intro", length: 2f, loop: false);
        var seen = new List<float>();
        // Records the time handed to the state at each update.
        intro.onUpdate = (_, t) => seen.Add(t);
        var a = Animated(c, "ready");

        a.Play("Intro");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Intro"));
        // One update at time 0 without any frame: Play applies the new state immediately.
        Assert.Equal(new[] { 0f }, seen);
        Frames(60);
        // 60 frames are 1 s of the 2 s state.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Frames(120);
        // 180 frames are 3 s, and 3 / 2 = 1.5, although the state does not loop.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);   // a held state still counts on

        // The third argument is a normalized start time: 0.25 of 2 s is 0.5 s in. Play also
        // restarts a state that is already current.
        a.Play("Intro", 0, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.Play("Outro");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Intro"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "no state named 'Outro'"));
    }

    [Fact]
    public void Scaled_time_stops_with_the_time_scale_unless_the_animator_runs_on_real_time()
    {
        var game = Animated(CharacterController(), "game");
        var ui = Animated(CharacterController(), "ui");
        ui.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0;
        // Half a second of real time: the game animator gets none of it, the UI one moves through
        // half of its 1 s idle loop.
        Frames(30);
        Assert.Equal(0f, game.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, ui.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 2f, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 3f, 3, false)]
    [InlineData(AnimatorConditionMode.Less, 3f, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 4f, 4, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 4f, 4, false)]
    public void Number_conditions_compare_int_and_float_parameters(AnimatorConditionMode mode, float threshold, int value, bool moves)
    {
        foreach (var type in new[] { AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Float })
        {
            // Each parameter type gets a fresh engine, so nothing from the previous pass is left
            // running.
            EngineHost.Reset();
            var c = new AnimatorController();
            c.AddParameter("n", type);
            var from = c.AddState("A");
            from.AddTransition(c.AddState("B")).AddCondition(mode, threshold, "n");
            var a = Animated(c);
            // The same number goes in as an int or a float, and both must decide alike. Greater is
            // strict: 3 against a threshold of 3 stays in A.
            if (type == AnimatorControllerParameterType.Int) a.SetInteger("n", value); else a.SetFloat("n", value);
            Frames(1);
            Assert.Equal(moves ? "B" : "A", a.currentStateName);
        }
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_do_nothing()
    {
        var a = Animated(CharacterController());
        Assert.True(a.HasParameter("TouchUp"));
        Assert.False(a.HasParameter("Jump"));
        a.SetTrigger("Jump");
        a.SetTrigger("Jump");
        a.SetBool("TouchUp", true);
        // The second call with the same unknown name adds no warning.
        Assert.Single(LogLines.Messages(LogLevel.Warning), m => m.Contains("'Jump'"));
        Assert.Contains(LogLines.Messages(LogLevel.Warning), m => m.Contains("'TouchUp' is a Trigger, not a Bool"));
        // A bool call on a trigger's name must not set the trigger, even with the value true.
        Assert.False(a.GetTrigger("TouchUp"));
    }

    [Fact]
    public void Reactivation_restarts_the_default_state_and_parameters()
    {
        var a = Animated(CharacterController());
        a.Play("BfHit");
        a.SetTrigger("TouchUp");
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // No frame has run since the object was switched back on, so the toggle alone restores the
        // state and clears the trigger.
        Assert.Equal("BfIdle", a.currentStateName);
        Assert.False(a.GetTrigger("TouchUp"));
    }

    [Fact]
    public void Keyframes_move_a_child_named_by_path()
    {
        // The path is relative to the animator's own object and names one child per step.
        var bounce = new AnimationClip("bounce") { wrapMode = WrapMode.Loop }
            .SetCurve("Body/Head", AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 2));
        var c = new AnimatorController();
        c.AddState("Bounce", bounce);
        var a = Animated(c);
        // The children are created after the controller was assigned, so their paths must still be
        // found later.
        var body = new GameObject("Body");
        body.transform.SetParent(a.transform);
        var head = new GameObject("Head");
        head.transform.SetParent(body.transform);
        Frames(30);
        // 0.5 s on a line from 0 to 2 over 1 s gives 1.
        Assert.Equal(1f, head.transform.localPosition.Y, 3);
        Frames(45);   // 1.25 s: the loop wrapped
        // 75 frames in all: 1.25 s wraps to 0.25 s, which gives 0.5.
        Assert.Equal(0.5f, head.transform.localPosition.Y, 3);
        Assert.Equal(Vector3.Zero, a.transform.localPosition);
    }

    [Fact]
    public void Switching_states_keeps_each_clips_targets_and_warns_of_a_missing_one_once()
    {
        // The idle clip drives a child that exists; the hit clip also one that does not.
        var idle = new AnimationClip("idle") { wrapMode = WrapMode.Loop }
            .SetCurve("Rig", AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 1));
        // The clip lasts 0.25 s, or 15 frames, so the 30 frames run after entering it are ample to
        // get back to idle.
        var hitClip = new AnimationClip("hit")
            .SetCurve("Rig", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 2, 0.25f, 1))
            .SetCurve("Rig/Tail", AnimatedProperty.RotationZ, AnimationCurve.Linear(0, 0, 0.25f, 90));
        var c = new AnimatorController().AddTrigger("TouchUp");
        var idleState = c.AddState("Idle", idle);
        var hit = c.AddState("Hit", hitClip);
        hit.loop = false;
        c.AddAnyStateTransition(hit).When("TouchUp");
        hit.AddTransition(idleState).AfterExitTime(1f);
        c.defaultState = idleState;
        var a = Animated(c);
        var rig = new GameObject("Rig");
        rig.transform.SetParent(a.transform);

        for (int round = 0; round < 3; round++)
        {
            a.SetTrigger("TouchUp");
            Frames(1);
            Assert.Equal("Hit", a.currentStateName);
            // The scale starts at 2 and falls to 1, so more than 1.5 just after entering means the
            // clip wrote it in this round too, not only in the first.
            Assert.True(rig.transform.localScale.Y > 1.5f, "the hit clip should drive its target");
            Frames(30);
            Assert.Equal("Idle", a.currentStateName);
        }
        // The rounds above have already looked up the targets and logged the warning, so from here
        // on switching should cost nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            a.SetTrigger("TouchUp");
            // 1 frame to enter the hit state and 30 to return, as in the rounds above.
            Frames(31);
        }

        // Exactly zero: looking the targets up again at each switch would show here as allocated
        // memory.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warning for the missing child, although the hit state was entered six times.
        Assert.Single(LogLines.Messages(LogLevel.Warning), m => m.Contains("drives 'Rig/Tail'"));
    }
}
