/*
 * Checks which volumes a ray hits, in what order and at what distance. Volume builds a box that
 * can be given a Rigidbody, and a box can be hit only if it or a parent has one. Most tests cast
 * the shared Forward ray, which starts at z = -10 and runs along +z. The engine is not stepped
 * here, so a cast must work from the current transforms and states.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Physics;

public class RaycastTests : EngineTest
{
    /// <summary>
    /// The position is the box's centre, and leaving out the size gives a unit cube, so a box at z
    /// = 5 has its faces at 4.5 and 5.5.
    /// </summary>
    private static BoxCollider Volume(string name, Vector3 position, bool body, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        if (body) go.AddComponent<Rigidbody>();
        return box;
    }

    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void Ray_hits_the_nearest_body_and_reports_where()
    {
        Volume("Far", new Vector3(0, 0, 5), body: true);
        Volume("Near", new Vector3(0, 0, 2), body: true);
        // Spans x 2.5..3.5, so the ray along x = 0 passes it by.
        Volume("Aside", new Vector3(3, 0, 0), body: true);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.Same(hit.collider.gameObject.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Same(hit.collider.transform, hit.transform);
        // The near face lies at z = 2 - 0.5 = 1.5, which is 11.5 from the ray's start at -10.
        Assert.Equal(11.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 1.5f), hit.point);

        // Far was created first, so this order shows that hits are sorted by distance and not by
        // creation.
        var all = Engine.Physics.RaycastAll(Forward);
        Assert.Equal(["Near", "Far"], all.Select(h => h.collider.name));
    }

    [Fact]
    public void Volumes_without_a_body_neither_count_nor_block_and_triggers_are_hit()
    {
        Volume("NoteInFront", new Vector3(0, 0, 0), body: false);
        // Its front face is at z = 0.5, behind the box without a body, so a hit here means that
        // box did not block the ray.
        var touchArea = Volume("TouchArea", new Vector3(0, 0, 1), body: true, size: new Vector3(1, 10, 1));
        // Nothing set this flag: a new BoxCollider is a trigger by default, and a ray hits it all
        // the same.
        Assert.True(touchArea.isTrigger);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Equal("TouchArea", hit.collider.name);
    }

    [Fact]
    public void Attached_body_is_the_nearest_one_on_the_object_or_its_parents()
    {
        var track = new GameObject("Track");
        var body = track.AddComponent<Rigidbody>();
        var area = Volume("Area", Vector3.Zero, body: false);
        // The area has no body of its own, so it can be hit only through the one on its parent.
        area.transform.SetParent(track.transform);
        Assert.Same(body, area.attachedRigidbody);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Same(body, hit.rigidbody);

        // A body on the object itself takes precedence over the parent's.
        var own = area.gameObject.AddComponent<Rigidbody>();
        Assert.Same(own, area.attachedRigidbody);
    }

    [Theory]
    [InlineData("distance", false)]
    [InlineData("inactive", false)]
    [InlineData("disabled", false)]
    [InlineData("behind", false)]
    [InlineData("inside", true)]
    public void Ray_limits(string situation, bool expectHit)
    {
        var box = Volume("Box", new Vector3(0, 0, 5), body: true);
        float maxDistance = float.PositiveInfinity;
        var ray = Forward;
        switch (situation)
        {
            // The box's front face is 14.5 from the ray's start, just beyond this limit.
            case "distance": maxDistance = 14f; break;
            case "inactive": box.gameObject.SetActive(false); break;
            case "disabled": box.enabled = false; break;
            // Starts past the box, whose far face is at z = 5.5, and points away from it.
            case "behind": ray = new Ray(new Vector3(0, 0, 10), Vector3.UnitZ); break;
            // Starts between the faces at 4.5 and 5.5. That counts as a hit at distance 0.
            case "inside": ray = new Ray(new Vector3(0, 0, 5.2f), Vector3.UnitZ); break;
        }
        Assert.Equal(expectHit, Engine.Physics.Raycast(ray, out var hit, maxDistance));
        if (expectHit) Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void A_rotated_box_is_hit_by_its_shape_not_its_bounds()
    {
        // Unit cube turned 45 degrees about z: at y = 0.65 it reaches only to x = 0.057.
        var box = Volume("Turned", Vector3.Zero, body: true);
        box.transform.localEulerAngles = new Vector3(0, 0, 45);
        // The bounds reach 0.707 in x and y and so contain this point. The turned square holds
        // only points with |x| + |y| up to 0.707, and here the sum is 1.15.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0.5f, 0.65f, -10), Vector3.UnitZ), out _));
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0.0f, 0.65f, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_touch_on_screen_finds_the_volume_under_it_through_the_main_camera()
    {
        Screen.SetSize(1000, 2000);
        // Camera.main finds the camera by this tag.
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().orthographicSize = 5; // 10 units tall, 5 wide: 100 px per unit

        // Two lanes: x in [-2, 0] and [0, 2].
        Volume("Lane0", new Vector3(-1, 0, 0), body: true, size: new Vector3(2, 10, 1));
        Volume("Lane1", new Vector3(1, 0, 0), body: true, size: new Vector3(2, 10, 1));

        var cam = Camera.main!;
        // The screen's 2000 pixels show 10 units, so one unit is 200 pixels and x = 400 maps to
        // (400 - 500) / 200 = -0.5, inside Lane0.
        Assert.True(Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector3(400, 1000, 0)), out var left));
        Assert.Equal("Lane0", left.collider.name);
        // Maps to x = 0.75 and 3.5 units from the middle in y, still within the lane's 5.
        Assert.True(Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector3(650, 300, 0)), out var right));
        Assert.Equal("Lane1", right.collider.name);
        // Maps to x = -2.25, just outside Lane0's left edge at -2.
        Assert.False(Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector3(50, 1000, 0)), out _));
    }

    [Fact]
    public void A_ray_without_direction_hits_nothing()
    {
        // The box lies straight ahead of the ray's start, so the zero direction is the sole reason
        // for the miss.
        Volume("Box", Vector3.Zero, body: true);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.Zero), out _));
    }
}
