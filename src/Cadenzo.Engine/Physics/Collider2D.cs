using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>A 2D area on an object, answered by <see cref="Physics2D"/> overlap queries while it is
/// enabled on an active object.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;

    internal int registeredIndex = -1;

    /// <summary>The world-space axis-aligned box around the area (z from the object's position, zero depth).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The area in world x/y as a centre and two half-edge vectors (a parallelogram:
    /// a rectangle once rotated and scaled).</summary>
    internal abstract void GetWorldShape(out Vector2 center, out Vector2 halfEdgeA, out Vector2 halfEdgeB);

    protected internal sealed override void OnEnable() => PhysicsWorld.Register2D(this);
    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister2D(this);
}
