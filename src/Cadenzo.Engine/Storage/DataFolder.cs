namespace Cadenzo.Engine;

/// <summary>
/// The persistent data folder: $CADENZO_DATA_DIR if set, else $XDG_DATA_HOME/cadenzo, else
/// ~/.local/share/cadenzo. The desktop program's --data-dir option and tests move it with <see cref="Override"/>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CADENZO_DATA_DIR";
    private sealed class State
    {
        public string? overridePath;
    }

    private static readonly ContextSlot<State> state = new();

    private static string? overridePath { get => state.Value.overridePath; set => state.Value.overridePath = value; }

    public static string Path => overridePath ?? Default();

    /// <summary>Moves the data folder (null returns to the default). Stored settings are reloaded from there.</summary>
    public static void Override(string? path)
    {
        overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
        Log.CloseFile();
    }

    // The default folder as last worked out, and the variables it came from: settings read it every
    // frame, so it is built again only when a variable changes.
    private static string? defaultPath, fromData, fromXdg;

    private static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (defaultPath != null && env == fromData && xdg == fromXdg) return defaultPath;
        (fromData, fromXdg) = (env, xdg);
        return defaultPath = Work(env, xdg);

        static string Work(string? env, string? xdg)
        {
            if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "cadenzo");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "cadenzo");
        }
    }
}
