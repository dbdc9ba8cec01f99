using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>What a ray cast hit: the volume, its attached body, where and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Rigidbody? rigidbody, Vector3 point, float distance)
{
    public Transform transform => collider.transform;
}
