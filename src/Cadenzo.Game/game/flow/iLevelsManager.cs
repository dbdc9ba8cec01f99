/// <summary>
/// Level selection state shared across scenes. <see cref="CurrentLevel"/> is the build index of the
/// level being played; the stats system keys the level's best score with it.
/// </summary>
public partial class iLevelsManager
{
    /// <summary>Build index of the chosen level scene (levels start at build index 3).</summary>
    public static int CurrentLevel;

    /// <summary>Whether the level list shows only part of its content.</summary>
    public static bool IsContentLimited;
}
