/*
 * Runs an Animator, a legacy Animation and a particle system together through FrameLoop and the
 * draw list, then compares the thread's allocated bytes before and after 600 frames. Setup and a
 * warm-up run come before the first reading, because building the scene and growing buffers may
 * allocate. The same Run serves both phases, so the measured frames take paths already taken once.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Rendering.RenderScene;

namespace Cadenzo.Engine.Tests.Rendering;

/// <summary>Whole frames of an animated, drawn scene allocate nothing once warm.</summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // counts a warm loop's allocations to the byte; beside other tests it has seen a few stray KB now and then
public class SteadyFrameAllocationTests : EngineTest
{
    [Fact]
    public void Animated_characters_legacy_clips_and_particles_run_whole_frames_without_allocating()
    {
        MainCamera();
        var character = Sprite("character", Vector3.Zero);
        var idle = new AnimationClip("idle") { wrapMode = WrapMode.Loop }
            .SetCurve(AnimatedProperty.ScaleY, AnimationCurve.EaseInOut(0, 1, 1, 1.1f))
            .SetCurve(AnimatedProperty.ColorG, AnimationCurve.Linear(0, 1, 1, 0.5f));
        var controller = new AnimatorController().AddTrigger("TouchUp");
        var idleState = controller.AddState("BfIdle", idle);
        var hit = controller.AddState("BfHit", 0.25f, loop: false);
        // The trigger leads from idle to hit, and hit returns by itself when its 0.25 s are over.
        idleState.AddTransition(hit).When("TouchUp");
        hit.AddTransition(idleState).AfterExitTime();
        var animator = character.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var note = Sprite("note", new Vector3(1, 1, 0));
        var legacy = note.gameObject.AddComponent<Animation>();
        legacy.AddClip(new AnimationClip("spin") { wrapMode = WrapMode.Loop }.SetCurve(AnimatedProperty.RotationZ, AnimationCurve.Linear(0, 0, 1, 360)));
        legacy.Play("spin");

        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // 120 a second living 0.5 s settles at about 60 particles.
        ps.emission.rateOverTime = 120;
        ps.main.startLifetime = 0.5f;

        var list = new DrawList();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // 40 frames are about 0.67 s, longer than the 0.25 s hit, so each trigger makes a
                // full trip there and back. The warm-up makes six such trips.
                if (i % 40 == 0) animator.SetTrigger("TouchUp");
                FrameLoop.Step(1.0 / 60.0);
                _ = animator.GetCurrentAnimatorStateInfo(0).IsName("BfIdle");
                list.Build();
            }
        }
        Run(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The scene has only two sprites, so a count above 10 proves that particles were drawn as
        // well.
        Assert.True(list.Count > 10);
    }
}
