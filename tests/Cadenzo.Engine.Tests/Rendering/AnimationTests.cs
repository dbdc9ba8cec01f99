/*
 * Exercises the Animation component through clips that change scale, alpha, rotation and position.
 * A typical test builds an object with Animated, starts a clip, advances the engine by a number of
 * 1/60 s steps with Frames, then reads the clip's state and the values it wrote to the transform
 * or sprite. Since clip time moves as frames are stepped, whatever a test sees directly after Play
 * was done by Play itself. Frame counts are picked so that the expected pose can be worked out
 * from the linear curves.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Rendering;

public class AnimationTests : EngineTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Scale X and alpha both fall from 1 to 0 over 0.25 s, so at time t both should read 1 - 4t.
    /// No length is given; it comes from the last key.
    /// </summary>
    private static AnimationClip Kill() => new AnimationClip("NoteKill")
        .SetCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.25f, 0))
        .SetCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 0.25f, 0));

    /// <summary>
    /// Turns 90 degrees per 1 s pass and wraps, so half a pass reads 45 degrees.
    /// </summary>
    private static AnimationClip Wobble() => new AnimationClip("Wobble") { wrapMode = WrapMode.Loop }
        .SetCurve(AnimatedProperty.RotationZ, AnimationCurve.Linear(0, 0, 1, 90));

    /// <summary>
    /// The sprite is added along with the Animation because the alpha curve needs a renderer to
    /// write to. Nothing is played here, and with no clips passed the component starts empty.
    /// </summary>
    private static Animation Animated(out SpriteRenderer sprite, params AnimationClip[] clips)
    {
        var go = new GameObject("note");
        sprite = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animation>();
        foreach (var c in clips) anim.AddClip(c);
        return anim;
    }

    private static void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.Step(Frame); }

    [Fact]
    public void Clip_length_comes_from_the_last_key_unless_set()
    {
        Assert.Equal(0.25f, Kill().length);
        var clip = Kill();
        clip.length = 0.6f;
        Assert.Equal(0.6f, clip.length);
        var anim = Animated(out _, Kill(), Wobble());
        Assert.Equal(0.25f, anim["NoteKill"]!.length);
        Assert.Equal(1f, anim["Wobble"]!.length);
        Assert.Null(anim["Missing"]);
        Assert.Equal(2, anim.GetClipCount());
    }

    [Fact]
    public void A_once_clip_poses_over_its_length_then_stops_holding_the_last_pose()
    {
        var anim = Animated(out var sprite, Kill());
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("NoteKill"));
        Assert.True(anim.isPlaying);
        // 0.1 s is 0.4 of the clip, so both curves have fallen from 1 to 0.6.
        Frames(6);   // 0.1 s of 0.25 s
        Assert.Equal(0.6f, anim.transform.localScale.X, 3);
        Assert.Equal(0.6f, sprite.color.a, 3);
        Assert.Equal(0.1f, anim["NoteKill"]!.time, 3);
        Frames(9);   // 0.25 s
        Assert.False(anim.isPlaying);
        Assert.False(anim.IsPlaying("NoteKill"));
        Assert.Equal(0f, anim.transform.localScale.X, 3);
        Assert.Equal(0f, sprite.color.a, 3);
    }

    [Fact]
    public void Play_stops_the_other_clips_and_restarts_from_the_beginning()
    {
        var anim = Animated(out _, Kill(), Wobble());
        anim.Play("Wobble");
        Frames(30);
        Assert.Equal(45f, anim.transform.localEulerAngles.Z, 1);
        anim.Play("NoteKill");
        Assert.True(anim.IsPlaying("NoteKill"));
        Assert.False(anim.IsPlaying("Wobble"));
        Frames(3);
        // NoteKill has no rotation curve, and stopping Wobble does not put its pose back, so the
        // angle stays where frame 30 left it.
        Assert.Equal(45f, anim.transform.localEulerAngles.Z, 1);   // the wobble no longer moves it
        anim.Play("Wobble");
        // No frame has run since Play, so both the rewind to 0 and the first pose are applied
        // inside the call.
        Assert.Equal(0f, anim["Wobble"]!.time);
        Assert.Equal(0f, anim.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void Looping_clips_play_on_until_stopped_and_speed_scales_time()
    {
        var anim = Animated(out _, Wobble());
        anim["Wobble"]!.speed = 2f;
        anim.Play("Wobble");
        Frames(75);   // 1.25 s at double speed: 2.5 passes
        Assert.True(anim.isPlaying);
        // normalizedTime keeps counting past 1 on a loop: 75/60 s × 2 = 2.5 passes. The pose uses
        // the fraction, 0.5, which gives 45 degrees.
        Assert.Equal(2.5f, anim["Wobble"]!.normalizedTime, 2);
        Assert.Equal(45f, anim.transform.localEulerAngles.Z, 1);
        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_keeps_the_current_one()
    {
        var anim = Animated(out _, Wobble());
        anim.Play("Wobble");
        Assert.False(anim.Play("Explode"));
        Assert.True(anim.IsPlaying("Wobble"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "no clip named 'Explode'"));
    }

    [Fact]
    public void Playing_a_clip_object_adds_it_under_its_name()
    {
        var anim = Animated(out _);
        var kill = Kill();
        Assert.True(anim.Play(kill));
        Assert.True(anim.IsPlaying("NoteKill"));
        Assert.Same(kill, anim.GetClip("NoteKill"));
        Assert.Equal(1, anim.GetClipCount());
    }

    [Fact]
    public void The_default_clip_plays_automatically_when_enabled()
    {
        var go = new GameObject("idle");
        // Kept inactive while the clip is assigned, so that the activation below is what starts
        // it; no frame is stepped before the check.
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.clip = Wobble();
        go.SetActive(true);
        Assert.True(anim.IsPlaying("Wobble"));
    }

    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Joins name and parameter so that one string comparison checks both.
        /// </summary>
        public void OnAnimationEvent(AnimationEvent e) => heard.Add($"{e.functionName}:{e.stringParameter}");
    }

    [Fact]
    public void Clip_events_reach_the_receivers_on_the_object_once_per_pass()
    {
        var clip = Wobble().AddEvent(new AnimationEvent(0.5f, "TriggerEvent", "Kick"));
        var anim = Animated(out _, clip);
        var log = anim.gameObject.AddComponent<EventLog>();
        anim.Play("Wobble");
        // 29 frames make 0.483 s, just short of the event at 0.5 s; the next frame reaches it.
        Frames(29);
        Assert.Empty(log.heard);
        Frames(1);
        Assert.Equal(new[] { "TriggerEvent:Kick" }, log.heard);
        // 91 frames in all, 1.517 s, which is one frame beyond the second pass's event at 1.5 s.
        Frames(61);   // past 1.5 s: the next pass's event
        Assert.Equal(2, log.heard.Count);
    }

    [Fact]
    public void Sampling_a_clip_by_hand_poses_without_playing()
    {
        var go = new GameObject("x");
        // The ease is symmetric, so halfway in time is halfway in value: 5 of 10. Y and Z have no
        // curve and stay 0.
        new AnimationClip("slide").SetCurve(AnimatedProperty.PositionX, AnimationCurve.EaseInOut(0, 0, 1, 10)).SampleAnimation(go, 0.5f);
        Assert.Equal(new Vector3(5, 0, 0), go.transform.localPosition);
    }
}
