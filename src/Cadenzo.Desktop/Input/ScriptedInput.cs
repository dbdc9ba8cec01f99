using System.Globalization;
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Timed input read from a small text file, played back as if the player did it: one action per
/// line, "SECONDS ACTION ARGS", seconds since the game started (real time, or game time in a stepped
/// run), in any order.
/// <code>
/// # comment
/// 0.5 down 270 480     press the mouse button at window pixel (270, 480), origin top-left
/// 0.6 move 300 480     move the pressed mouse there
/// 0.7 up 300 480       release it there
/// 1.0 key D            tap a key (held for one frame); any KeyCode name: D, Space, Escape, LeftArrow
/// 1.2 keydown F        hold a key …
/// 1.5 keyup F          … and let it go
/// 2.0 scene LayoutEditor   load a scene by name
/// 3.0 drop /path/song.ogg  drop a file or folder onto the window (the rest of the line is the path)
/// 4.0 screenshot /tmp/a.png  save a PNG of the window as this frame is drawn (the rest of the line is the path)
/// </code>
/// Mouse actions go the same way as the real mouse (see <see cref="DesktopInput"/>).
/// </summary>
public sealed class ScriptedInput
{
    public enum Action { Down, Move, Up, Key, KeyDown, KeyUp, Scene, Drop, Type, Screenshot }

    public readonly record struct Step(double seconds, Action action, Vector2 windowPoint, KeyCode key, string scene, string path = "");

    private readonly List<Step> steps;
    private int next;
    private readonly List<KeyCode> tappedLastFrame = new();
    private string? screenshotDue;

    /// <summary>The path of a screenshot the script asked for this frame, once (null when none).</summary>
    public string? TakeScreenshotRequest()
    {
        var path = screenshotDue;
        screenshotDue = null;
        return path;
    }

    /// <summary>Largest script file read, and most bad lines reported before the rest are summed up.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const int MaxReportedErrors = 20;

    private ScriptedInput(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Reads a script; on any bad line, null and one clear message per bad line.</summary>
    public static ScriptedInput? Load(string path, List<string> errors)
    {
        string[] lines;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                errors.Add($"--script '{path}' is {length / 1024} KB; a script may be at most {MaxFileBytes / 1024} KB.");
                return null;
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add($"--script '{path}' cannot be read: {e.Message}");
            return null;
        }
        var parsed = Parse(lines, path, errors);
        return parsed == null ? null : new ScriptedInput(parsed);
    }

    /// <summary>Parses script lines (see the class summary); null when any line is bad.</summary>
    public static List<Step>? Parse(IEnumerable<string> lines, string source, List<string> errors)
    {
        var result = new List<Step>();
        int before = errors.Count;
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source} line {number} ('{line}')";
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
            {
                errors.Add($"{where}: start with the time in seconds (0 or more) and an action, e.g. '0.5 down 270 480'.");
                continue;
            }
            switch (parts[1].ToLowerInvariant())
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                        || !float.IsFinite(x) || !float.IsFinite(y))
                    {
                        errors.Add($"{where}: '{parts[1]}' needs the window point X Y in pixels, e.g. '{parts[0]} {parts[1]} 270 480'.");
                        continue;
                    }
                    var a = parts[1].ToLowerInvariant() switch { "down" => Action.Down, "move" => Action.Move, _ => Action.Up };
                    result.Add(new Step(t, a, new Vector2(x, y), KeyCode.None, ""));
                    break;
                case "key" or "keydown" or "keyup":
                    if (parts.Length != 3 || !Enum.TryParse<KeyCode>(parts[2], true, out var key) || key == KeyCode.None || int.TryParse(parts[2], out _)
                        || !Enum.IsDefined(key))
                    {
                        errors.Add($"{where}: '{parts[1]}' needs one key name such as D, Space, Escape or LeftArrow.");
                        continue;
                    }
                    var k = parts[1].ToLowerInvariant() switch { "key" => Action.Key, "keydown" => Action.KeyDown, _ => Action.KeyUp };
                    result.Add(new Step(t, k, Vector2.Zero, key, ""));
                    break;
                case "scene":
                    if (parts.Length != 3)
                    {
                        errors.Add($"{where}: 'scene' needs one scene name, e.g. '{parts[0]} scene LayoutEditor'.");
                        continue;
                    }
                    result.Add(new Step(t, Action.Scene, Vector2.Zero, KeyCode.None, parts[2]));
                    break;
                case "drop":
                    // A path may hold spaces: everything after the action word is the path.
                    string dropped = parts.Length < 3 ? "" : line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                    if (dropped.Length == 0)
                    {
                        errors.Add($"{where}: 'drop' needs the path of a file or folder, e.g. '{parts[0]} drop /home/me/song.ogg'.");
                        continue;
                    }
                    result.Add(new Step(t, Action.Drop, Vector2.Zero, KeyCode.None, "", dropped));
                    break;
                case "screenshot":
                    string shot = parts.Length < 3 ? "" : line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        errors.Add($"{where}: 'screenshot' needs the path of a .png file, e.g. '{parts[0]} screenshot /tmp/menu.png'.");
                        continue;
                    }
                    result.Add(new Step(t, Action.Screenshot, Vector2.Zero, KeyCode.None, "", shot));
                    break;
                case "type":
                    // Typed text, as a search box receives it: everything after the action word and the
                    // one space that follows it, so "2 type  gen" types " gen" (a space, then letters).
                    string rest = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..];
                    string typed = rest.Length > 1 && rest[0] == ' ' && rest.Trim().Length > 0 ? rest[1..].TrimEnd() : rest.Trim();
                    if (typed.Length == 0)
                    {
                        errors.Add($"{where}: 'type' needs the text to type, e.g. '2 type neon'.");
                        continue;
                    }
                    result.Add(new Step(t, Action.Type, Vector2.Zero, KeyCode.None, "", typed));
                    break;
                default:
                    errors.Add($"{where}: unknown action '{parts[1]}'; use down, move, up, key, keydown, keyup, scene, drop, type or screenshot.");
                    continue;
            }
        }
        if (errors.Count - before > MaxReportedErrors)
        {
            int more = errors.Count - before - MaxReportedErrors;
            errors.RemoveRange(before + MaxReportedErrors, more);
            errors.Add($"{source}: {more} more bad lines.");
        }
        if (errors.Count > before) return null;
        // Stable: actions of the same time keep their file order.
        return result.Select((s, i) => (s, i)).OrderBy(p => p.s.seconds).ThenBy(p => p.i).Select(p => p.s).ToList();
    }

    /// <summary>Plays every action due by <paramref name="nowSeconds"/> into the mouse path and the rig.</summary>
    internal void Play(double nowSeconds, DesktopInput mouse, Window.Letterbox box)
    {
        foreach (var key in tappedLastFrame) InputRig.SetKeyHeld(key, false);
        tappedLastFrame.Clear();
        while (next < steps.Count && steps[next].seconds <= nowSeconds)
        {
            var s = steps[next++];
            switch (s.action)
            {
                case Action.Down: mouse.PointerDown(s.windowPoint, box); break;
                case Action.Move: mouse.PointerMove(s.windowPoint, box); break;
                case Action.Up: mouse.PointerUp(s.windowPoint, box); break;
                case Action.Key: InputRig.SetKeyHeld(s.key, true); tappedLastFrame.Add(s.key); break;
                case Action.KeyDown: InputRig.SetKeyHeld(s.key, true); break;
                case Action.KeyUp: InputRig.SetKeyHeld(s.key, false); break;
                case Action.Scene:
                    Log.Info($"Script: loading scene '{s.scene}'.");
                    SceneManager.LoadScene(s.scene);
                    break;
                case Action.Type: InputRig.FeedText(s.path); break;
                case Action.Screenshot: screenshotDue = s.path; break;
                case Action.Drop:
                    Log.Info($"Script: dropping '{s.path}' onto the window.");
                    Cadenzo.Content.SongImportQueue.Current.Enqueue(s.path);
                    break;
            }
        }
    }
}
