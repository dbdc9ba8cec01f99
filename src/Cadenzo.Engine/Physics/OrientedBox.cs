using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// A box in world space: centre, three unit axes and the half extent along each. Built from a
/// collider's centre and size through its object's world matrix (position, rotation, scale).
/// </summary>
internal struct OrientedBox
{
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    /// <summary>The axes are the world axes, so the box equals its bounds.</summary>
    public bool axisAligned;

    private const float AxisEpsilon = 1e-6f;

    public static OrientedBox FromMatrix(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        var box = new OrientedBox { center = Vector3.Transform(localCenter, m) };
        var halfSize = Vector3.Abs(localSize) * 0.5f;
        if (m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0)
        {
            // Unrotated (the common case): the scale is the diagonal, no square roots needed.
            box.axisX = Vector3.UnitX;
            box.axisY = Vector3.UnitY;
            box.axisZ = Vector3.UnitZ;
            box.half = halfSize * Vector3.Abs(new Vector3(m.M11, m.M22, m.M33));
            box.axisAligned = true;
            return box;
        }
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        box.axisX = lx > AxisEpsilon ? rx / lx : Vector3.UnitX;
        box.axisY = ly > AxisEpsilon ? ry / ly : Vector3.UnitY;
        box.axisZ = lz > AxisEpsilon ? rz / lz : Vector3.UnitZ;
        box.half = new Vector3(halfSize.X * lx, halfSize.Y * ly, halfSize.Z * lz);
        box.axisAligned = MathF.Abs(m.M12) < AxisEpsilon && MathF.Abs(m.M13) < AxisEpsilon
                       && MathF.Abs(m.M21) < AxisEpsilon && MathF.Abs(m.M23) < AxisEpsilon
                       && MathF.Abs(m.M31) < AxisEpsilon && MathF.Abs(m.M32) < AxisEpsilon;
        return box;
    }

    /// <summary>Half size of the axis-aligned box around this one.</summary>
    public readonly Vector3 BoundsExtents =>
        Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;

    public readonly Bounds Bounds => new(center, BoundsExtents * 2f);

    /// <summary>
    /// Separating-axis test of two boxes; true when they share volume. Boxes that only touch
    /// along a face, edge or corner do not overlap. A small epsilon on the cross-product axes keeps
    /// near-parallel edges from producing false separations.
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> ua = [a.axisX, a.axisY, a.axisZ];
        Span<Vector3> ub = [b.axisX, b.axisY, b.axisZ];
        Span<float> ea = [a.half.X, a.half.Y, a.half.Z];
        Span<float> eb = [b.half.X, b.half.Y, b.half.Z];

        // Rotation of b in a's frame, and its absolute value.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }

        var d = b.center - a.center;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tb) >= ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Slab test of a ray (unit direction) against the box. Returns the distance at which the ray
    /// enters the box, 0 when it starts inside, or -1 when it misses.
    /// </summary>
    public readonly float Raycast(Vector3 origin, Vector3 direction)
    {
        var rel = origin - center;
        float tMin = 0f, tMax = float.PositiveInfinity;
        if (!Slab(Vector3.Dot(rel, axisX), Vector3.Dot(direction, axisX), half.X, ref tMin, ref tMax)) return -1f;
        if (!Slab(Vector3.Dot(rel, axisY), Vector3.Dot(direction, axisY), half.Y, ref tMin, ref tMax)) return -1f;
        if (!Slab(Vector3.Dot(rel, axisZ), Vector3.Dot(direction, axisZ), half.Z, ref tMin, ref tMax)) return -1f;
        return tMin;
    }

    private static bool Slab(float start, float dir, float halfExtent, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(dir) < 1e-12f) return start >= -halfExtent && start <= halfExtent;
        float t1 = (-halfExtent - start) / dir;
        float t2 = (halfExtent - start) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
