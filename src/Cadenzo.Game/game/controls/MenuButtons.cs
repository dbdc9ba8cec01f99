using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// A movable copy of one control button in the layout editor. In move mode it follows the first
/// touch on a square grid and shows its warning icon (child 0) while it overlaps another button;
/// <see cref="SavePosition"/> stores the place under <see cref="SavedButton"/> + "X"/"Y" unless it
/// overlaps, in which case the button goes back to its last accepted place.
/// </summary>
public class MenuButtons : Component
{
    /// <summary>Key prefix of this control; the in-play <see cref="Buttons"/> of the same control uses the same one.</summary>
    public string SavedButton = "";
    /// <summary>Grid pitch in screen pixels.</summary>
    public float grid_scale = 100f;
    private sealed class SharedState
    {
        public float BtnsScale = 1f;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Common scale of every editor button, shared for the whole run.</summary>
    public static float BtnsScale { get => sharedState.Value.BtnsScale; set => sharedState.Value.BtnsScale = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => BtnsScale = 1f);
    public bool isMoving;

    private BoxCollider2D? boxCollider;
    private GameObject? Warningicon;
    private Vector2 LastPosition;
    // Kept between queries so the per-frame overlap test allocates nothing.
    private readonly List<Collider2D> overlapResults = new();


    protected override void Start()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider == null)
            Log.Warning($"MenuButtons on '{name}' has no BoxCollider2D; add one the size of the button so overlaps can be found.");
        Warningicon = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (Warningicon == null)
            Log.Warning($"MenuButtons on '{name}' has no child for its warning icon; add the icon as the button's first child.");

        if (ControlPlaces.Has(SavedButton)) transform.position = new Vector3(ControlPlaces.Load(SavedButton, Vector2.Zero), 0f);
        if (ControlScale.IsStored)
        {
            BtnsScale = ControlScale.Stored;
            transform.localScale = new Vector3(BtnsScale, BtnsScale, BtnsScale);
        }
        Warningicon?.SetActive(false);
        var p = transform.position;
        LastPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>Coming back (its panel shown again) drops a move that was not saved.</summary>
    protected override void OnEnable()
    {
        if (ControlPlaces.Has(SavedButton)) transform.position = new Vector3(ControlPlaces.Load(SavedButton, Vector2.Zero), 0f);
    }

    protected override void Update()
    {
        if (isMoving && InputRig.touchCount > 0)
        {
            var touch = InputRig.GetTouch(0).position;
            float z = transform.position.Z;
            transform.position = new Vector3(Snap(touch.X, grid_scale), Snap(touch.Y, grid_scale), Snap(z, grid_scale));
            Warningicon?.SetActive(Overlaps());
        }
        transform.localScale = new Vector3(BtnsScale, BtnsScale, BtnsScale);
    }

    /// <summary>Shows the warning icon when the button overlaps another (a move by keys calls this).</summary>
    public void ShowOverlapWarning() => Warningicon?.SetActive(Overlaps());

    /// <summary>Switches move mode on or off; leaving it stores nothing.</summary>
    public void Moveit() => isMoving = !isMoving;

    /// <summary>Stores the current place, unless the button overlaps another (then it goes back).</summary>
    public void SavePosition()
    {
        if (CheckOverlapping()) return;
        var p = transform.position;
        ControlPlaces.Store(SavedButton, new Vector2(p.X, p.Y));
        LastPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the button back to its last accepted place.</summary>
    public void ResetPosition() => transform.position = new Vector3(LastPosition.X, LastPosition.Y, 0f);

    /// <summary>True (after moving the button back and hiding its warning) when it overlaps another collider.</summary>
    public bool CheckOverlapping()
    {
        if (!Overlaps()) return false;
        ResetPosition();
        Warningicon?.SetActive(false);
        return true;
    }

    /// <summary>The last accepted place (x, y) in screen pixels.</summary>
    public Vector2 lastAcceptedPosition => LastPosition;

    /// <summary>n × <paramref name="grid"/>, n the nearest whole number to c / grid (halves to even), in single precision.</summary>
    public static float Snap(float c, float grid)
    {
        if (!(grid > 0f) || !float.IsFinite(grid)) return c;
        float n = MathF.Round(c / grid, MidpointRounding.ToEven);
        return n * grid;
    }

    private bool Overlaps()
    {
        if (boxCollider == null || !boxCollider.isActiveAndEnabled) return false;
        var b = boxCollider.bounds;
        var min = b.min;
        var max = b.max;
        // The button's own collider is always in the result.
        return Physics2D.OverlapAreaAll(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), overlapResults) >= 2;
    }
}
