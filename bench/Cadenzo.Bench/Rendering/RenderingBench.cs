/*
 * Times a frame's world drawing work in the order it depends on: Frame advances the particles,
 * then the animators, and rebuilds the draw list last so that it reflects both. Setup creates a
 * camera, one particle system and 200 sprites whose animators share a controller, then calls Frame
 * itself to reach a steady load.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Rendering;

/// <summary>One frame of world drawing work: a particle system with about 1000 living particles,
/// 200 animated sprites, and the draw list built from them.</summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
[MemoryDiagnoser]
public class RenderingBench
{
    private ParticleSystem particles = null!;
    private readonly List<Animator> animators = new();
    private readonly DrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);

        particles = new GameObject("fx").AddComponent<ParticleSystem>();
        particles.main.maxParticles = 2000;
        particles.main.startLifetime = 1f;
        particles.main.gravityModifier = 0.3f;
        particles.colorOverLifetime.enabled = true;
        // At 1000 particles a second, each living 1 s, about 1000 are alive at once, which stays
        // well below the maximum of 2000.
        particles.emission.rateOverTime = 1000;
        particles.Play();

        var clip = new AnimationClip("bob") { wrapMode = WrapMode.Loop }
            .SetCurve(AnimatedProperty.PositionY, AnimationCurve.EaseInOut(0, 0, 1, 0.2f))
            .SetCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 1, 0.5f));
        var controller = new AnimatorController();
        controller.AddState("Idle", clip);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("sprite" + i);
            go.AddComponent<SpriteRenderer>().sprite = new Sprite("s", SpriteShape.RoundedRectangle);
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            animators.Add(a);
        }
        // 120 frames of 1/60 s make 2 s, twice a particle's lifetime, so births and deaths balance
        // before measuring starts.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        particles.Simulate(1f / 60f);
        for (int i = 0; i < animators.Count; i++) animators[i].Advance(1f / 60f);
        list.Build();
        return list.Count;
    }
}
