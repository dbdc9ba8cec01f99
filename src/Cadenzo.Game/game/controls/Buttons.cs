using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// An in-play control button that takes its place from the layout editor (stored under
/// <see cref="SavedButton"/> + "X"/"Y", in canvas units: see <see cref="ControlPlaces"/>) and the
/// common scale "scale". On a first run it stores its own scene position as the layout, so the
/// editor then shows the buttons where the level has them.
/// </summary>
public class Buttons : Component
{
    public string SavedButton = "";
    /// <summary>The position applied at scene start, in screen pixels.</summary>
    public Vector2 Setted = Vector2.Zero;
    private sealed class SharedState
    {
        public float BtnScale = 1f;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Common scale of the in-play buttons, shared for the whole run.</summary>
    public static float BtnScale { get => sharedState.Value.BtnScale; set => sharedState.Value.BtnScale = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => BtnScale = 1f);

    protected override void Start()
    {
        if (!ControlPlaces.Has(SavedButton))
        {
            var p = transform.position;
            ControlPlaces.Store(SavedButton, new Vector2(p.X, p.Y));
        }
        updatepositions();
        if (ControlScale.IsStored)
        {
            BtnScale = ControlScale.Stored;
            transform.localScale = new Vector3(BtnScale, BtnScale, BtnScale);
        }
    }

    protected override void Update() => transform.localScale = new Vector3(BtnScale, BtnScale, BtnScale);

    /// <summary>Moves the button to its stored place (the current place where none is stored).</summary>
    public void updatepositions()
    {
        var p = transform.position;
        Setted = ControlPlaces.Load(SavedButton, new Vector2(p.X, p.Y));
        transform.position = new Vector3(Setted.X, Setted.Y, 0f);
    }
}
