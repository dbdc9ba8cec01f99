namespace Cadenzo.Engine;

/// <summary>
/// The persistent data folder: $CADENZO_DATA_DIR if set, else $XDG_DATA_HOME/cadenzo, else
/// ~/.local/share/cadenzo. The desktop program's --data-dir option and tests move it with <see cref="Override"/>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CADENZO_DATA_DIR";
    private static string? overridePath;

    public static string Path => overridePath ?? Default();

    /// <summary>Moves the data folder (null returns to the default). Stored settings are reloaded from there.</summary>
    public static void Override(string? path)
    {
        overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
        Log.CloseFile();
    }

    private static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "cadenzo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "cadenzo");
    }
}
