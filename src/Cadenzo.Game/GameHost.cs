using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Puts the whole game back to its program-start state in one place: the engine (scenes, objects,
/// clock, input, audio, settings in memory) and every class-level value of the game. The desktop
/// program calls it once at start; tests call it before and after every case.
/// </summary>
public static class GameHost
{
    /// <summary>Resets engine and game. The shared random sequence is seeded with <paramref name="seed"/>,
    /// or from the tick count as at program start when none is given.</summary>
    public static void Reset(int? seed = null)
    {
        // First, so that objects still alive run their destruction hooks (recorders, canvas helpers and
        // ad pacing components unregister) before the class-level values are set back below.
        EngineHost.Reset();
        SharedRandom.InitState(seed ?? RunSeed.ClockSeed());

        iLevelsManager.CurrentLevel = 0;
        iLevelsManager.IsContentLimited = false;
        OrvoGameManager.Stamina = 0;
        MenuButtons.BtnsScale = 1f;
        Buttons.BtnScale = 1f;
        ControlScale.ResetReport();
        CanvasHelper.ResetSharedState();

        AdService.Reset();
        MyandOrvoAds.ResetPacing();

        NoteRecorder.INSTANCE = null;
        NoteRecordingHook.Current = null;
        NoteRecorder.Clock = () => DateTime.Now;

        GameBuild.Reset();
        SettingsScene.returnIndex = GameBuild.MenuIndex;
        MenuPlace.Forget();
        Cadenzo.Content.SongImportQueue.Reset();
        SequenceGenerator.TickCount = RunSeed.ClockSeed;
        SongAssetFile.AudioLoader = AudioDecoder.LoadSong;
        SongItem.OnsetDetector = null;
        GenerationSetup.Install();
    }
}
