/*
 * Builds the objects that a level's game manager works with and wires them to its fields, without
 * loading a scene. The constructor steps no frame, so a test can still change fields, such as the
 * song or the ready animation, before its first Step runs the scene start.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>A level scene's flow objects: the game manager with its bar, panels, song manager and ad pacing.</summary>
internal sealed class LevelRig
{
    public readonly OrvoGameManager manager;
    public readonly Slider bar;
    public readonly GameObject gameOverPanel;
    public readonly GameObject touchControls;
    public readonly GameObject tutorialHand;
    public readonly SongManager song;
    public int songFinishedCount;

    public LevelRig(int startStamina = 10, bool withAds = true)
    {
        var root = new GameObject("Level");
        song = root.AddComponent<SongManager>();
        // Left to start by itself, the song would hide whether the game manager started it.
        song.playOnAwake = false;
        song.onSongFinished.AddListener(() => songFinishedCount++);
        if (withAds) new GameObject("Ads").AddComponent<MyandOrvoAds>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var barObject = new GameObject("Stamina");
        barObject.transform.SetParent(canvas.transform, false);
        bar = barObject.AddComponent<Slider>();
        gameOverPanel = new GameObject("Game Over");
        // The panel starts hidden while the controls and the hand start active, so a test can see
        // the manager change each of them.
        gameOverPanel.SetActive(false);
        touchControls = new GameObject("Touch Controls");
        tutorialHand = new GameObject("Tutorial Hand");
        manager = root.AddComponent<OrvoGameManager>();
        manager.StartStamina = startStamina;
        manager.songmanager = song;
        manager.StaminaSlider = bar;
        manager.GameOverPanel = gameOverPanel;
        manager.TouchControlsCanvas = touchControls;
        manager.TutorialHAnd = tutorialHand;
    }
}
