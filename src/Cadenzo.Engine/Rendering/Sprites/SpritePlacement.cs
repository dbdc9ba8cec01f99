using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>World-to-screen placement of a quad on a transform, shared by the world renderers.</summary>
internal static class SpritePlacement
{
    /// <summary>
    /// Places a quad of <paramref name="size"/> world units (before scale) whose
    /// <paramref name="pivot"/> sits on the transform's position. A negative scale mirrors the quad.
    /// Returns false when the quad has no area on screen.
    /// </summary>
    public static bool TryPlace(Transform transform, Vector2 size, Vector2 pivot, Camera camera,
        out Vector2 center, out Vector2 pixelSize, out float rotationDegrees, out bool mirrorX, out bool mirrorY)
    {
        var scale = transform.lossyScale;
        mirrorX = scale.X < 0;
        mirrorY = scale.Y < 0;
        var worldSize = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        var rotation = transform.rotation;
        // The quad's centre lies (0.5 - pivot) of its size away from the pivot, along the object's own axes.
        var offset = new Vector3((0.5f - pivot.X) * worldSize.X * (mirrorX ? -1 : 1), (0.5f - pivot.Y) * worldSize.Y * (mirrorY ? -1 : 1), 0);
        var worldCenter = transform.position + Vector3.Transform(offset, rotation);
        var screen = camera.WorldToScreenPoint(worldCenter);
        center = new Vector2(screen.X, screen.Y);
        pixelSize = worldSize * camera.pixelsPerUnit;
        rotationDegrees = NormalizeDegrees(EulerAngles.FromQuaternion(rotation).Z - camera.rollDegrees);
        return pixelSize.X > 0 && pixelSize.Y > 0;
    }

    public static float NormalizeDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees;
    }
}
