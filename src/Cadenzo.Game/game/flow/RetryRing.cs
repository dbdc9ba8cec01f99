using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The ring that fills while the quick-retry key is held: a circle of dots in the middle of the
/// screen that light one after another around "Retry", so the player sees the hold counting and
/// how long is left. Hidden while the key is up. Nothing is made per frame.
/// </summary>
public class RetryRing : Component
{
    public const int Dots = 24;
    /// <summary>Above the level's panels (pause, results), below the dialogs and ads.</summary>
    public const int SortingOrder = AdOverlay.SortingOrder - 20;
    public static readonly Color LitColor = FlowUi.Accent;
    public static readonly Color UnlitColor = new(1f, 1f, 1f, 0.22f);

    public GameObject? Ring;
    public Image[] dots = Array.Empty<Image>();
    public int lit { get; private set; }

    /// <summary>Builds the ring on its own canvas and binds it to <paramref name="retry"/>'s hold progress.</summary>
    public static RetryRing Build(QuickRetry retry)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Retry Ring Canvas", SortingOrder, withBackground: false);
        var ring = FlowUi.At("Retry Ring", safe.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 320));
        var back = FlowUi.Panel(ring, new Color(0.05f, 0.06f, 0.12f, 0.94f), new Sprite("Retry Ring Back", SpriteShape.Circle));
        back.raycastTarget = false;
        var component = safe.gameObject.AddComponent<RetryRing>();
        component.Ring = ring.gameObject;
        component.dots = new Image[Dots];
        var dotSprite = new Sprite("Retry Dot", SpriteShape.Circle);
        const float radius = 125f;
        for (int i = 0; i < Dots; i++)
        {
            // Clockwise from the top, as a clock's hand fills.
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / Dots;
            var dot = FlowUi.At("Dot " + i, ring.transform, new Vector2(0.5f, 0.5f), new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle)), new Vector2(30, 30));
            var image = FlowUi.Panel(dot, UnlitColor, dotSprite);
            image.raycastTarget = false;
            component.dots[i] = image;
        }
        var caption = FlowUi.Label(FlowUi.At("Caption", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(210, 80)), "Retry", 60f, FlowUi.TextColor, bold: true);
        caption.raycastTarget = false;
        var hint = FlowUi.Label(FlowUi.At("Hint", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(210, 50)), "keep holding", 30f, FlowUi.DimText);
        hint.raycastTarget = false;
        ring.gameObject.SetActive(false);
        retry.onHoldProgress.AddListener(component.Show);
        return component;
    }

    /// <summary>Shows how far the hold has come (0: hidden, 1: full).</summary>
    public void Show(float progress)
    {
        bool visible = progress > 0f;
        if (Ring != null && Ring.activeSelf != visible) Ring.SetActive(visible);
        int now = Math.Clamp((int)MathF.Ceiling(progress * dots.Length), 0, dots.Length);
        if (now == lit) return;
        for (int i = 0; i < dots.Length; i++) dots[i].color = i < now ? LitColor : UnlitColor;
        lit = now;
    }
}
