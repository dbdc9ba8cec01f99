/*
 * Checks the 2D overlap queries for areas, boxes and points, together with the collider bounds
 * they depend on. Button builds a named box around a centre, a query is run, and Names turns the
 * result into a sorted list to compare. The engine is not stepped, so a query must see moved,
 * disabled or deactivated objects at once. Shapes that merely share an edge do not count as
 * overlapping.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Physics;

public class Overlap2DTests : EngineTest
{
    /// <summary>
    /// The position is the centre: x = 200 with width 100 spans 150..250.
    /// </summary>
    private static BoxCollider2D Button(string name, float x, float y, float width = 100, float height = 100)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, height);
        return box;
    }

    /// <summary>
    /// Sorting keeps the tests independent of the order in which a query returns its hits.
    /// </summary>
    private static string[] Names(Collider2D[] found) => found.Select(c => c.name).Order().ToArray();

    [Fact]
    public void Area_query_returns_every_collider_that_shares_surface_with_it()
    {
        Button("Inside", 200, 200);
        Button("Straddling", 290, 200);
        Button("EdgeToEdge", 400, 200);  // spans x 350..450; query ends at 350
        Button("Far", 1000, 1000);
        // This one and the disabled one lie exactly where "Inside" does, so their state is what
        // keeps them out of the result.
        Button("Hidden", 200, 200).gameObject.SetActive(false);
        var disabled = Button("Disabled", 200, 200);
        disabled.enabled = false;

        // The corners are given largest first, so the query must sort them itself. It covers x
        // 150..350 and y 150..250.
        var found = Engine.Physics2D.OverlapAreaAll(new Vector2(350, 250), new Vector2(150, 150));
        Assert.Equal(["Inside", "Straddling"], Names(found));
    }

    [Fact]
    public void A_button_query_over_its_own_bounds_finds_itself_and_what_it_overlaps()
    {
        // The layout editor's test: two or more colliders in a button's bounds means overlap.
        var a = Button("A", 200, 200);
        // Spans x 240..360, so it shares the strip 240..250 with A and stays clear of C, which
        // starts at 450.
        var b = Button("B", 300, 200, 120, 100);
        var c = Button("C", 500, 200);
        Assert.Equal(new Vector3(150, 150, 0), a.bounds.min);
        Assert.Equal(new Vector3(250, 250, 0), a.bounds.max);

        Collider2D[] Query(BoxCollider2D box) => Engine.Physics2D.OverlapAreaAll(
            new Vector2(box.bounds.min.X, box.bounds.min.Y), new Vector2(box.bounds.max.X, box.bounds.max.Y));
        Assert.Equal(["A", "B"], Names(Query(a)));
        Assert.Equal(["C"], Names(Query(c)));

        // Moved one grid step away, B's bounds (240..360) clear A's (150..250) no longer.
        b.transform.position = new Vector3(400, 200, 0);
        // B now spans x 340..460, well past A's right edge at 250.
        Assert.Equal(["A"], Names(Query(a)));
    }

    [Fact]
    public void Collider_bounds_follow_offset_scale_and_rotation()
    {
        var box = Button("Scaled", 100, 100, 10, 20);
        box.offset = new Vector2(5, 0);
        box.transform.localScale = new Vector3(2, 3, 1);
        // The offset is scaled with the object: 100 + 5 * 2 = 110. The size becomes 10 * 2 by 20 *
        // 3.
        Assert.Equal(new Vector3(110, 100, 0), box.bounds.center);
        Assert.Equal(new Vector3(20, 60, 0), box.bounds.size);

        var turned = Button("Turned", 0, 0, 10, 10);
        turned.transform.localEulerAngles = new Vector3(0, 0, 45);
        // A square of side 10 turned by 45 degrees is as wide as its diagonal, 10 * 1.414.
        Assert.Equal(14.142f, turned.bounds.size.X, 2);
        // Inside its bounds' corner but outside the turned square.
        Assert.Empty(Engine.Physics2D.OverlapAreaAll(new Vector2(5, 5), new Vector2(6.5f, 6.5f)));
        Assert.Single(Engine.Physics2D.OverlapAreaAll(new Vector2(-1, -1), new Vector2(1, 1)));
    }

    [Theory]
    [InlineData(0f, false)]   // the query spans x 0.5..1.5; the box ends at 0.45
    [InlineData(45f, true)]   // turned, its corner reaches back to x 0.29
    public void Box_query_is_turned_by_its_angle(float angle, bool expectHit)
    {
        Button("Box", 0, 0, 0.9f, 0.9f);
        var found = Engine.Physics2D.OverlapBoxAll(new Vector2(1f, 0f), new Vector2(1f, 1f), angle);
        Assert.Equal(expectHit, found.Length == 1);
    }

    [Fact]
    public void Point_query_and_list_form_reuse_the_callers_list()
    {
        Button("A", 0, 0);
        // The list starts with a stale entry, so Single below passes only if the query clears the
        // list before filling it.
        var results = new List<Collider2D> { null! };
        // Equal corners make an area of no size, which still finds a collider that contains the
        // point.
        Assert.Equal(1, Engine.Physics2D.OverlapAreaAll(new Vector2(10, 10), new Vector2(10, 10), results));
        Assert.Equal("A", results.Single().name);
        Assert.Empty(Engine.Physics2D.OverlapPointAll(new Vector2(50, 0))); // on the edge
    }
}
