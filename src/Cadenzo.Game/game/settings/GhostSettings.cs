using Cadenzo.Engine;

/// <summary>The ghost option: during play, the score difference against the player's best replay of the chart.</summary>
public static class GhostSettings
{
    public const string GhostKey = "Ghost";

    public static bool ghost
    {
        get => StoredSettings.GetInt(GhostKey, 0) == 1;
        set => StoredSettings.SetInt(GhostKey, value ? 1 : 0);
    }
}
