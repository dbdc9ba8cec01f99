using Cadenzo.Engine;

/// <summary>Colours the stamina bar's fill: calm while there is room, red below a quarter, so the player sees a game over coming.</summary>
public class StaminaWarning : Component
{
    public const float WarningShare = 0.25f;
    public static readonly Color Healthy = Color.FromHex("#4cf08a");
    public static readonly Color Danger = Color.FromHex("#ff4d5e");

    public Slider? bar;
    public Image? fill;

    protected override void LateUpdate()
    {
        if (bar == null || fill == null) return;
        float span = bar.maxValue - bar.minValue;
        bool low = span > 0 && (bar.value - bar.minValue) / span < WarningShare;
        fill.color = low ? Danger : Healthy;
    }
}
