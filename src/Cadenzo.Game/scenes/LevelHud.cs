using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The labels of a level's heads-up display, wired to the stats, combo and song events.</summary>
public sealed class LevelHud
{
    public required Canvas canvas;
    public required Text scoreText;
    public required Text comboText;
    public required ComboUI comboUI;
    public required Text hitLevelText;
    public required Text progressText;
    public required Image progressFill;
    public required Text missedText;
}
