using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="offset"/> in the object's local x/y,
/// placed in the world by the object's position, rotation and scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 offset = Vector2.Zero;
    public Vector2 size = Vector2.One;

    internal override void GetWorldShape(out Vector2 center, out Vector2 halfEdgeA, out Vector2 halfEdgeB)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(new Vector3(offset, 0), m);
        center = new Vector2(c.X, c.Y);
        var half = Vector2.Abs(size) * 0.5f;
        halfEdgeA = new Vector2(m.M11, m.M12) * half.X;
        halfEdgeB = new Vector2(m.M21, m.M22) * half.Y;
    }

    public override Bounds bounds
    {
        get
        {
            GetWorldShape(out var c, out var a, out var b);
            var ext = Vector2.Abs(a) + Vector2.Abs(b);
            return new Bounds(new Vector3(c, transform.position.Z), new Vector3(ext * 2f, 0));
        }
    }
}
