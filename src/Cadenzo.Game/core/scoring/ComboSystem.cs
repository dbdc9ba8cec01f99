using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The single entry point of hits and misses: forwards them to the stats system, resets the combo on
/// a miss and drives the combo counter (its text and whether it is shown).
/// </summary>
public class ComboSystem : Component
{
    public bool isShowing;
    public StringEvent onComboUpdate = new();
    public BoolEvent onVisibilityChange = new();
    public StatsSystem? statsSystem;

    protected override void Awake() => statsSystem = GetComponent<StatsSystem>();

    protected override void Start() => UpdateComboDisplay();

    public void AddCombo(int addCombo, float deltaDiff, int score)
    {
        statsSystem?.AddCombo(addCombo, deltaDiff, score);
        if (!isShowing)
        {
            isShowing = true;
            onVisibilityChange.Invoke(true);
        }
        UpdateComboDisplay();
    }

    public void BreakCombo()
    {
        if (statsSystem != null)
        {
            statsSystem.AddMissed(1);
            statsSystem.combo = 0;
        }
        isShowing = false;
        onVisibilityChange.Invoke(false);
    }

    public void UpdateComboDisplay() => onComboUpdate.Invoke(DecimalText.Of(statsSystem?.combo ?? 0));
}
