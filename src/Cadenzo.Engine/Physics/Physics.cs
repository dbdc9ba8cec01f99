using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Ray casts against the 3D volumes. A ray hits the enabled volumes on active objects that have an
/// attached body (<see cref="Rigidbody"/> on the object or a parent), trigger volumes included;
/// volumes without a body (notes, hit lines, boundaries) neither count nor block the ray. A ray
/// that starts inside a volume hits it at distance 0.
/// </summary>
public static class Physics
{
    /// <summary>Makes room for <paramref name="volumes"/> volumes beyond those in the world now, and their
    /// contacts: a scene that knows its busiest moment calls this before it, so the frame's overlap
    /// pass allocates nothing when that moment comes.</summary>
    public static void ReserveVolumes(int volumes) => PhysicsWorld.Reserve(volumes);

    /// <summary>The nearest volume along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!TryNormalize(ray.direction, out var dir) || !(maxDistance >= 0)) return false;
        Collider? best = null;
        Rigidbody? bestBody = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var collider in PhysicsWorld.LiveColliders())
        {
            float d = collider.ComputeWorldBox().Raycast(ray.origin, dir);
            if (d < 0 || d > maxDistance || d >= bestDistance) continue;
            var body = collider.attachedRigidbody;
            if (body == null) continue;
            best = collider;
            bestBody = body;
            bestDistance = d;
        }
        if (best == null) return false;
        hit = new RaycastHit(best, bestBody, ray.origin + dir * bestDistance, bestDistance);
        return true;
    }

    /// <summary>Every volume along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        if (!TryNormalize(ray.direction, out var dir) || !(maxDistance >= 0)) return [];
        var hits = new List<RaycastHit>();
        foreach (var collider in PhysicsWorld.LiveColliders())
        {
            float d = collider.ComputeWorldBox().Raycast(ray.origin, dir);
            if (d < 0 || d > maxDistance) continue;
            var body = collider.attachedRigidbody;
            if (body == null) continue;
            hits.Add(new RaycastHit(collider, body, ray.origin + dir * d, d));
        }
        // Stable: equal distances keep the world's order.
        return hits.OrderBy(h => h.distance).ToArray();
    }

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        unit = length > 1e-12f && float.IsFinite(length) ? v / length : Vector3.Zero;
        return unit != Vector3.Zero;
    }
}
