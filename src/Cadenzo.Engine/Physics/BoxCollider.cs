using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>A box volume: <see cref="center"/> and <see cref="size"/> in the object's local space,
/// placed in the world by the object's position, rotation and scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    internal override OrientedBox ComputeWorldBox() => OrientedBox.FromMatrix(transform.localToWorldMatrix, center, size);
}
