/*
 * Checks what DrawList.Build collects from a scene: which renderers get in, in what order, and
 * where the camera places them on screen. The tests create a main camera and a few sprites with
 * the RenderScene helpers, build the list, and read its commands back by index.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Rendering.RenderScene;

namespace Cadenzo.Engine.Tests.Rendering;

public class DrawListTests : EngineTest
{
    [Fact]
    public void World_draws_in_sorting_order_with_particles_placed_through_the_camera()
    {
        MainCamera().backgroundColor = Color.blue;
        Sprite("front", new Vector3(1, 0, 0), sortingOrder: 5);
        Sprite("back", new Vector3(-1, 0, 0), sortingOrder: -1);
        var inactive = Sprite("hidden", Vector3.Zero, sortingOrder: 0);
        // Its order of 0 would place it between back and the particles, so if it were drawn, the
        // count and the indexes below would shift.
        inactive.gameObject.SetActive(false);

        var fx = new GameObject("burst");
        fx.transform.position = new Vector3(0, 2, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        // Zero speed and zero radius hold all three particles at the emitter, so their screen
        // position is known exactly.
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.5f;
        ps.shape.radius = 0;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, 3));
        ps.sortingOrder = 2;
        // The burst at time 0 comes out inside Play, so no frame has to be stepped before
        // building.
        ps.Play();

        var list = new DrawList();
        list.Build();

        Assert.Equal(Color.blue, list.background);
        var cmds = list.Commands.ToArray();
        Assert.Equal(5, cmds.Length);
        Assert.Equal("back", cmds[0].sprite!.name);
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(SpriteShape.Circle, cmds[i].sprite!.shape);
            // Two units up at 192 pixels each gives (540, 1344); the 0.5 size becomes 96 pixels.
            Near(ScreenCentre + new Vector2(0, 2 * PixelsPerUnit), cmds[i].center);
            Near(new Vector2(0.5f * PixelsPerUnit, 0.5f * PixelsPerUnit), cmds[i].size);
        }
        Assert.Equal("front", cmds[4].sprite!.name);
        Near(ScreenCentre + new Vector2(PixelsPerUnit, 0), cmds[4].center);
        Near(ScreenCentre - new Vector2(PixelsPerUnit, 0), cmds[0].center);
    }

    [Fact]
    public void Equal_sorting_orders_keep_scene_order_and_a_rebuild_starts_over()
    {
        MainCamera();
        Sprite("first", Vector3.Zero);
        Sprite("second", Vector3.Zero);
        Sprite("switched off", Vector3.Zero).enabled = false;   // a hidden note head
        var list = new DrawList();
        list.Build();
        // A second build must replace the first one's commands; appending would give 4.
        list.Build();
        Assert.Equal(2, list.Count);
        Assert.Equal("first", list.Commands[0].sprite!.name);
        Assert.Equal("second", list.Commands[1].sprite!.name);
    }
}
