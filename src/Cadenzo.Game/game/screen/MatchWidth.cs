using Cadenzo.Engine;

/// <summary>
/// Keeps a view's horizontal extent as the screen's aspect changes. The horizontal field of view
/// <see cref="horizontalFoV"/> gives, every frame, the vertical field of view a perspective view
/// needs (<see cref="verticalFieldOfView"/>). Our cameras and canvases are flat, so what it drives
/// is the canvas scaler on its own object: on screens narrower than the scaler's reference aspect
/// the canvas matches the width (nothing is cut at the sides), on wider ones the height.
/// </summary>
public class MatchWidth : Component
{
    public float horizontalFoV = 90f;

    private Camera? _camera;
    private CanvasScaler? scaler;

    /// <summary>Vertical field of view in degrees that shows <see cref="horizontalFoV"/> across the screen.</summary>
    public float verticalFieldOfView { get; private set; }

    /// <summary>The camera this view belongs to (on the same object), if any.</summary>
    public Camera? viewCamera => _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        scaler = GetComponent<CanvasScaler>();
    }

    protected override void Update()
    {
        verticalFieldOfView = VerticalFieldOfView(horizontalFoV, Screen.width, Screen.height);
        if (scaler != null) Match(scaler);
    }

    /// <summary>Sets the scaler to match the width on screens narrower than its reference aspect and the
    /// height on wider ones. Called at once by a scene builder that places things in screen pixels
    /// before the first frame, so they keep the scale they will be drawn at.</summary>
    public static void Match(CanvasScaler scaler)
    {
        if (scaler.referenceResolution.Y <= 0) return;
        float reference = scaler.referenceResolution.X / scaler.referenceResolution.Y;
        float aspect = (float)Screen.width / Screen.height;
        scaler.matchWidthOrHeight = aspect < reference ? 0f : 1f;
    }

    /// <summary>2 × atan(tan(h / 2) × height / width), angles in degrees.</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, float width, float height)
    {
        if (width <= 0 || height <= 0) return horizontalDegrees;
        float half = horizontalDegrees * 0.5f * (MathF.PI / 180f);
        return 2f * MathF.Atan(MathF.Tan(half) * height / width) * (180f / MathF.PI);
    }
}
