using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction);

/// <summary>
/// An orthographic camera looking along +z. <see cref="orthographicSize"/> is half the visible
/// height in world units; the width follows the screen's aspect. Screen points are in pixels,
/// origin bottom-left, y up; z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.05f, 0.05f, 0.08f, 1f);
    public bool orthographic = true;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera", in scene order (active scene first).
    /// Looked up without allocating, since drawing asks for it every frame.</summary>
    public static Camera? main => FindMain(SceneManager.GetActiveScene().roots) ?? FindMain(SceneManager.PersistentScene.roots);

    private static Camera? FindMain(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindMain(roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static Camera? FindMain(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.tag == MainCameraTag)
        {
            var cam = go.GetComponent<Camera>();
            if (cam != null && cam.isActiveAndEnabled) return cam;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindMain(children[i].gameObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Turn of the view about z in degrees: a world rotation minus this is the on-screen one.</summary>
    public float rollDegrees => EulerAngles.FromQuaternion(transform.rotation).Z;

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 halfExtents => new(orthographicSize * aspect, orthographicSize);

    public float aspect => (float)Screen.width / Screen.height;
    public float pixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        float lx = (screen.X / Screen.width * 2f - 1f) * halfW;
        float ly = (screen.Y / Screen.height * 2f - 1f) * halfH;
        // The camera's own scale does not zoom: orthographicSize does.
        return transform.position + Vector3.Transform(new Vector3(lx, ly, screen.Z), transform.rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vector3((local.X / halfW + 1f) * 0.5f * Screen.width, (local.Y / halfH + 1f) * 0.5f * Screen.height, local.Z);
    }

    /// <summary>A ray from the camera plane through a screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(origin, transform.forward);
    }
}
