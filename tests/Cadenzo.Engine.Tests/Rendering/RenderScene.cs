using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Rendering;

/// <summary>Small scene pieces for drawing tests. The default screen is 1080×1920; a main camera of
/// orthographic size 5 then shows 10 units of height at 192 pixels per unit, centred on (540, 960).</summary>
internal static class RenderScene
{
    public const float PixelsPerUnit = 192f;
    public static readonly Vector2 ScreenCentre = new(540, 960);

    public static Camera MainCamera(Vector3? position = null)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position ?? new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    public static SpriteRenderer Sprite(string name, Vector3 position, Sprite? sprite = null, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? new Sprite(name, SpriteShape.Rectangle);
        r.sortingOrder = sortingOrder;
        return r;
    }

    public static DrawCommand Single(IDrawSource source, Camera camera)
    {
        var list = new DrawList();
        source.AppendDrawCommands(list, camera);
        Assert.Equal(1, list.Count);
        return list.Commands[0];
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
