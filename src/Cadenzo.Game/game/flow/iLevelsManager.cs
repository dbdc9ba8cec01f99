using Cadenzo;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// The level list of the main menu, on the content object of its scroll view. At scene start it
/// makes one entry per level scene of the build list (build index 3 and up), showing the level's
/// name, stored best score and icon; while content is limited only the first
/// <see cref="MaxContentifLimited"/> entries stay visible.
/// <para>
/// Class-level state shared across scenes: <see cref="CurrentLevel"/> is the build index of the
/// level being played (the stats system keys the level's best score with it).
/// </para>
/// </summary>
public class iLevelsManager : Component
{
    /// <summary>Build index of the chosen level scene (list entry index + 3).</summary>
    public static int CurrentLevel;

    /// <summary>Build index of the first level scene: splash, menu and loading come before.</summary>
    public const int FirstLevelBuildIndex = 3;
    /// <summary>Width of an entry's name label in canvas units (the row less its icon and best score).</summary>
    public const float NameWidthUnits = 520f;

    public int MaxContentifLimited = 4;

    /// <summary>Whether the level list shows only part of its content (review mode).</summary>
    public static bool IsContentLimited;
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => { CurrentLevel = 0; IsContentLimited = false; });

    public List<iLevels> ilevels = new();
    public Template? iLevelGO;
    public Sprite?[] iconsprites = Array.Empty<Sprite?>();

    /// <summary>Raised once the list has been built (the menu sizes its scroll content then).</summary>
    public BindableEvent onListBuilt = new();
    /// <summary>Raised when an entry is chosen, before its level loads (the song preview stops then).</summary>
    public BindableEvent onLevelChosen = new();

    protected override void Start()
    {
        if (iLevelGO == null)
        {
            Log.Error("iLevelsManager has no entry template (iLevelGO); the level list stays empty.");
            return;
        }
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings - FirstLevelBuildIndex; i++)
        {
            var level = CreateEntry(i, transform.childCount);
            if (level != null && IsContentLimited && i >= MaxContentifLimited) level.gameObject.SetActive(false);
        }
        onListBuilt.Invoke();
    }

    /// <summary>
    /// Adds the entry of a level that joined the build list while the menu is open (an import) at the
    /// end of the list; null when the template gives no entry.
    /// </summary>
    public iLevels? AddEntry(int levelEntry)
    {
        if (iLevelGO == null) return null;
        return CreateEntry(levelEntry, transform.childCount);
    }

    private iLevels? CreateEntry(int i, int childIndex)
    {
        Instantiate(iLevelGO!, transform);
        var level = childIndex < transform.childCount ? transform.GetChild(childIndex).gameObject.GetComponent<iLevels>() : null;
        if (level != null) ilevels.Add(level);
        else
        {
            Log.Error("missing child or iLevels script at index  " + i.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        level.index = i;
        int buildIndex = i + FirstLevelBuildIndex;
        if (level.Scoretxt != null)
            level.Scoretxt.text = StoredSettings.GetInt(BestScoreKeys.For(buildIndex, PlayerSettings.hitWindows), 0).ToString(CultureInfo.InvariantCulture);
        if (level.NameTxt != null)
        {
            level.NameTxt.text = LevelName(buildIndex);
            // Long names shrink, then are cut, so they never run into the best score.
            FlowUi.FitOneLine(level.NameTxt, NameWidthUnits, level.NameTxt.fontSize, 36f);
        }
        var icon = i < iconsprites.Length ? iconsprites[i] : null;
        if (icon != null)
        {
            if (level.iconimageUI != null) level.iconimageUI.overrideSprite = icon;
        }
        else
        {
            Log.Error("Assign icon sprites to iLevelsManager script..canvas/freeplaypanel/scrollview/viewport/content");
        }
        return level;
    }

    /// <summary>A level's display name: its scene's file name without folder and extension.</summary>
    public static string LevelName(int buildIndex) =>
        Path.GetFileNameWithoutExtension(SceneManager.GetScenePathByBuildIndex(buildIndex));
}
