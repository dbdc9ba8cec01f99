using Cadenzo;
using Cadenzo.Engine;

/// <summary>The game-flow objects added to a level scene, for the desktop session, tools and tests.</summary>
public sealed class LevelFlow
{
    public required LevelScene level;
    public required OrvoGameManager gameManager;
    public required MyandOrvoAds ads;
    public required LevelPause pause;
    public required LevelResults results;
    public required Slider staminaBar;
    public required GameObject gameOverPanel;
    public required GameObject pausePanel;
    public required GameObject resultsPanel;
    public required GameObject touchControls;
    public required GameObject pauseButton;
    public required VirtualButton[] trackButtons;
    public required Animator readyAnimation;
    public required LevelCharacters characters;
}
