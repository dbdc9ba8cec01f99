using System.Globalization;
using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The game's build list, in one table: 0 splash, 1 main menu with the level list, 2 loading, then
/// one level scene per demo song (list entry i at build index i + 3). A level's display name is its
/// scene's file name, so level scenes live at "Scenes/Levels/&lt;song name&gt;.scene". The tool scenes
/// (layout editor, recording) load by name and are not counted in the build list.
/// </summary>
public static class GameBuild
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int LoadingIndex = 2;
    public const int FirstLevelIndex = iLevelsManager.FirstLevelBuildIndex;
    /// <summary>Name of the recording tool scene; it is registered by the recording tools when they are part of the build.</summary>
    public const string RecordingSceneName = "Recording";

    /// <summary>Song assets made once per run: retrying a level does not read its audio again.</summary>
    private static readonly Dictionary<string, SongItem> songItems = new();

    public static string LevelPath(string songName) => "Scenes/Levels/" + songName + ".scene";

    /// <summary>Sets the build list; with <paramref name="autoplay"/> every level plays itself.</summary>
    public static void Register(bool autoplay = false) => SceneManager.SetBuildList(Entries(autoplay), Tools());

    public static List<SceneEntry> Entries(bool autoplay = false)
    {
        var entries = new List<SceneEntry>
        {
            new("Splash", "Scenes/Splash.scene", SplashScene.Build),
            new("Menu", "Scenes/Menu.scene", MenuScene.Build),
            new("Loading", "Scenes/Loading.scene", LoadingScene.Build),
        };
        var songs = DemoSongs.All;
        for (int i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            entries.Add(new SceneEntry(song.name, LevelPath(song.name), _ => BuildLevel(song, autoplay)));
        }
        return entries;
    }

    /// <summary>Scenes loadable by name only. Other tools add their entry here.</summary>
    public static List<SceneEntry> Tools() => new()
    {
        LayoutEditorScene.Entry,
        LayoutEditorPreviewScene.Entry,
        RecordingScene.Entry,
    };

    /// <summary>Number of level scenes in the build list.</summary>
    public static int LevelCount => DemoSongs.All.Count;

    /// <summary>Build index of level list entry <paramref name="entry"/>.</summary>
    public static int LevelBuildIndex(int entry) => entry + FirstLevelIndex;

    /// <summary>Difficulty shown under a level's name in the menu, by build index; empty if unknown.</summary>
    public static string Difficulty(int buildIndex)
    {
        int entry = buildIndex - FirstLevelIndex;
        var songs = DemoSongs.All;
        return entry >= 0 && entry < songs.Count
            ? songs[entry].difficulty + "  |  " + songs[entry].bpm.ToString(CultureInfo.InvariantCulture) + " bpm"
            : "";
    }

    private static void BuildLevel(DemoSong song, bool autoplay)
    {
        if (!songItems.TryGetValue(song.name, out var item))
        {
            item = song.CreateSongItem();
            songItems[song.name] = item;
        }
        var level = LevelSceneBuilder.Create(item, new LevelOptions { autoplay = autoplay });
        LevelFlowDecorations.Add(level);
    }
}
