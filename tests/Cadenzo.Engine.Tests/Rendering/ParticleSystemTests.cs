/*
 * Drives particle systems through whole lives and checks counts, play state, stop notices, drawn
 * positions and allocations. Most tests take the 12-particle effect from OneShot, change a few
 * settings, call Play and advance the engine with Frames, where time moves in steps of 1/60 s.
 * Expected values follow from that step, so a changed frame count, duration or lifetime shifts the
 * moment an assertion describes. Drawing tests collect commands in a DrawList and turn pixels back
 * into world units with the constants of RenderScene.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Rendering.RenderScene;

namespace Cadenzo.Engine.Tests.Rendering;

[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // counts a warm loop's allocations to the byte; beside other tests it has seen a few stray KB now and then
public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// At this step 15 frames are 0.25 s and 30 frames are 0.5 s, the lifetime that OneShot gives
    /// its particles.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Counts stop notifications, as an effect component beside its particle system would.</summary>
    private sealed class StopListener : Component
    {
        public int stops;
        protected internal override void OnParticleSystemStopped() => stops++;
    }

    /// <summary>A hit effect: 12 particles at play, living 0.5 s, emission over after 0.2 s.</summary>
    private static ParticleSystem OneShot(GameObject? on = null)
    {
        var go = on ?? new GameObject("effect");
        var ps = go.AddComponent<ParticleSystem>();
        // Keeps the effect idle until a test calls Play, so that test can still alter settings
        // first.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.2f;
        ps.main.startLifetime = 0.5f;
        ps.main.startSpeed = new ParticleRange(1f, 2f);
        ps.main.startSize = 0.2f;
        // With no steady rate the burst at time 0 is the sole source, which makes 12 an exact
        // count.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, 12));
        // A fixed seed gives the same speeds and directions in each run.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        return ps;
    }

    private static void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.Step(Frame); }

    [Fact]
    public void Automatic_seeds_follow_the_same_sequence_after_every_engine_reset()
    {
        // The sequence is engine-wide state: three draws, a reset and three more must give equal
        // triples. The distinct count rules out a generator that passes by repeating one number.
        var first = new[] { ParticleRandom.NextAutoSeed(), ParticleRandom.NextAutoSeed(), ParticleRandom.NextAutoSeed() };
        EngineHost.Reset();
        var again = new[] { ParticleRandom.NextAutoSeed(), ParticleRandom.NextAutoSeed(), ParticleRandom.NextAutoSeed() };
        Assert.Equal(first, again);
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void A_burst_comes_out_at_play_and_its_particles_die_after_their_lifetime()
    {
        var ps = OneShot();
        ps.Play();
        Assert.True(ps.isPlaying);
        // No frame has run yet, so the burst at time 0 has to come out within Play itself.
        Assert.Equal(12, ps.particleCount);
        Frames(15);   // 0.25 s: emission over, particles alive
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        // These bring the total to 30 frames. The particles reach their 0.5 s lifetime, and with
        // emission long over the system stops by itself.
        Frames(15);   // 0.5 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Callback_stop_action_reaches_every_component_of_the_object_exactly_once()
    {
        var go = new GameObject("effect");
        // One listener is added before the particle system and one after it, so the order of
        // components can't decide who is told. The child's listener shows that the notice stays on
        // the object itself.
        var first = go.AddComponent<StopListener>();
        var ps = OneShot(go);
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        var second = go.AddComponent<StopListener>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        var childListener = child.AddComponent<StopListener>();

        ps.Play();
        // 29 frames are about 0.483 s, just short of the lifetime; frame 30 removes the particles
        // and brings the notice.
        Frames(29);
        Assert.Equal(0, first.stops);
        Frames(1);
        Assert.Equal(1, first.stops);
        Assert.Equal(1, second.stops);
        Assert.Equal(0, childListener.stops);
        // A full second of idle frames would expose a notice that is sent again on each frame
        // after the stop.
        Frames(60);
        ps.Stop();   // already stopped: no second notice
        Frames(5);
        Assert.Equal(1, first.stops);

        ps.Play();   // a new play notifies again
        Frames(31);
        Assert.Equal(2, first.stops);
    }

    [Fact]
    public void A_looping_system_emits_at_its_rate_until_stopped_then_dies_out_and_notifies()
    {
        var go = new GameObject("sustain");
        var listener = go.AddComponent<StopListener>();
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 10f;
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        ps.emission.rateOverTime = 30;
        ps.emission.SetBursts(new ParticleBurst(0, 2));
        ps.Play();
        // The rate gives 30 × 2 = 60, and bursts fall at 0, 0.5, 1, 1.5 and 2 s. The extra frame
        // carries time past the fifth start. A lifetime of 10 s means none has died, so the count
        // equals the number emitted.
        Frames(121);   // a little over 2 s: 60 from the rate, 2 at each of 5 cycle starts
        Assert.True(ps.isPlaying);
        Assert.Equal(60 + 10, ps.particleCount);

        ps.main.startLifetime = 0.1f;   // only affects new particles
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // Half a second is five times the new lifetime, yet all 70 stay because each keeps the
        // lifetime it was born with. The notice also waits, as a stopped system with living
        // particles has not finished.
        Frames(30);
        Assert.Equal(70, ps.particleCount);
        Assert.Equal(0, listener.stops);

        // Clearing removes the particles at once, and the listener is read after one more frame
        // has run.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Frames(1);
        Assert.Equal(1, listener.stops);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.None)]
    public void Other_stop_actions_disable_or_destroy_the_object(ParticleSystemStopAction action)
    {
        var ps = OneShot();
        ps.main.stopAction = action;
        ps.Play();
        Frames(31);
        // Both lines compare two booleans, so each action is also checked for what it must not do:
        // None has to leave the object active and undestroyed, and Disable must not destroy it.
        Assert.Equal(action == ParticleSystemStopAction.Disable, !ps.gameObject.activeSelf && !ps.gameObject.IsDestroyed);
        Assert.Equal(action == ParticleSystemStopAction.Destroy, ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_and_deactivation_clears_silently()
    {
        var go = new GameObject("fx");
        var listener = go.AddComponent<StopListener>();
        var ps = OneShot(go);
        ps.main.playOnAwake = true;
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        // Switching the object off and on gives the system a new activation with playOnAwake
        // already true, since OneShot had turned it off. Playing still waits for the next frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(ps.isPlaying);   // settings made after AddComponent are in place before it plays
        Frames(1);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        // The stop action is Callback and 12 particles are alive, so a notice sent on deactivation
        // would show in the listener's count.
        go.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, listener.stops);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_systems_below_unless_told_not_to()
    {
        var parent = OneShot();
        var child = OneShot(new GameObject("child"));
        child.transform.SetParent(parent.transform);
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        // The parent is already playing from the call above, yet this one must still start the
        // child.
        parent.Play();
        Assert.True(child.isPlaying);
        Assert.True(parent.IsAlive());
        parent.Clear();
        Assert.Equal(0, child.particleCount);
        parent.Stop();
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Playing_again_while_playing_changes_nothing()
    {
        var ps = OneShot();
        ps.Play();
        Frames(3);
        // A restart would show as a second burst, making 24 particles, or as a time set back to 0.
        ps.Play();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.time > 0);
    }

    [Fact]
    public void Emission_is_capped_at_max_particles()
    {
        var ps = OneShot();
        // The burst asks for 12, so the cap has to cut it to 5 within Play.
        ps.main.maxParticles = 5;
        ps.Play();
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Particles_fly_out_of_a_circle_fall_with_gravity_and_fade()
    {
        var cam = MainCamera();
        var ps = OneShot();
        // With radius 0 all particles start at the centre, so distance from it comes from speed
        // and gravity alone.
        ps.shape.radius = 0;
        ps.main.startSpeed = 1f;
        ps.main.gravityModifier = 1f;
        ps.colorOverLifetime.enabled = true;
        ps.Play();
        Frames(15);   // 0.25 s: half their life
        var list = new DrawList();
        ps.AppendDrawCommands(list, cam);
        Assert.Equal(12, list.Count);
        // The usual ½·g·t² for 0.25 s, about 0.307 units. Adding it back to the drawn position
        // leaves the straight flight, 1 unit/s × 0.25 s = 0.25. The range of 0.2 to 0.3 allows for
        // movement in whole frame steps.
        float fall = 0.5f * 9.81f * 0.25f * 0.25f;
        foreach (var cmd in list.Commands)
        {
            var world = (cmd.center - ScreenCentre) / PixelsPerUnit;
            // Reached 0.25 units out in some direction, then pulled down (to within one frame's step).
            var unfallen = world + new Vector2(0, fall);
            Assert.InRange(unfallen.Length(), 0.2f, 0.3f);
            Assert.Equal(0.5f, cmd.color.a, 1);
            Near(new Vector2(0.2f * PixelsPerUnit, 0.2f * PixelsPerUnit), cmd.size);
        }
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        var cam = MainCamera();
        var local = OneShot();
        var world = OneShot(new GameObject("world"));
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var ps in new[] { local, world })
        {
            ps.main.startSpeed = 0f;
            ps.shape.radius = 0;
            // Play comes before the move so that both bursts are born at the origin. With no speed
            // and no radius, only the choice of simulation space can then part the two results: 2
            // × 192 = 384 pixels to the right for local, the screen centre for world.
            ps.Play();
            ps.transform.position = new Vector3(2, 0, 0);
        }
        Near(ScreenCentre + new Vector2(2 * PixelsPerUnit, 0), Single1(local, cam));
        Near(ScreenCentre, Single1(world, cam));

        // RenderScene.Single insists on exactly one command, while these systems draw 12 at the
        // same point; the first stands for all.
        static Vector2 Single1(ParticleSystem ps, Camera cam)
        {
            var list = new DrawList();
            ps.AppendDrawCommands(list, cam);
            return list.Commands[0].center;
        }
    }

    [Fact]
    public void A_cone_sends_particles_up_within_its_angle()
    {
        var ps = OneShot();
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.radius = 0.5f;
        ps.shape.angle = 30f;
        ps.main.startSpeed = 1f;
        ps.Play();
        Frames(1);
        var list = new DrawList();
        ps.AppendDrawCommands(list, MainCamera());
        foreach (var cmd in list.Commands)
        {
            var p = (cmd.center - ScreenCentre) / PixelsPerUnit;
            // Half the base, 0.5, plus the sideways part of one frame, sin 30° / 60 ≈ 0.008, gives
            // at most about 0.508.
            Assert.InRange(p.X, -0.52f, 0.52f);
            // The lower bound comes from 0.866 / 60 ≈ 0.0144, the upper from 1 / 60 ≈ 0.0167.
            Assert.InRange(p.Y, 0.014f, 0.017f);   // cos(≤30°) of one frame's 1/60 unit
        }
    }

    [Fact]
    public void A_warm_system_simulates_and_draws_without_allocating()
    {
        var cam = MainCamera();
        var go = new GameObject("fountain");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = new ParticleRange(0.3f, 0.6f);
        ps.main.gravityModifier = 0.5f;
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.emission.rateOverTime = 400;
        ps.emission.SetBursts(new ParticleBurst(0, 20), new ParticleBurst(0.5f, 20));
        ps.Play();
        var list = new DrawList();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Steps this one system directly instead of running FrameLoop, so the count covers
                // simulation and drawing only.
                ps.Simulate(Frame);
                list.Build();
            }
        }
        // Four seconds are four full cycles, with both bursts in each, before the counter is read.
        Run(240);   // warm: buffers at their working size
        // The counter belongs to the current thread, so work on other threads doesn't enter the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the loop had real work: 400 a second living at least 0.3 s keeps about 120
        // particles alive.
        Assert.True(list.Count > 100);
    }
}
