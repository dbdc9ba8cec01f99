/*
 * Turns the argument array into one of three results: the parser's own answer (syntax errors,
 * help, version), a list of bad values, or a filled DesktopOptions to run with. Values are checked
 * only after the parser accepts the syntax, and every check adds to one shared error list rather
 * than stopping at the first problem. The script and replay files are loaded here too, so a bad
 * one is reported before any options are handed back.
 */
using System.CommandLine;

namespace Cadenzo.Desktop;

/// <summary>The program's options, their help texts and the checks of their values.</summary>
internal static class DesktopCommandLine
{
    public static DesktopOptionsParse Parse(string[] args)
    {
        // Options with a nullable type give null when left out, which keeps "not given" apart from
        // a real value: --level 0 starts the first level, while no --level leaves the field null.
        // The plain bool switches need no such difference and read as false when absent.
        var levelOption = new Option<int?>("--level") { Description = "Start level list entry N directly (0 is the first level)." };
        var autoplayOption = new Option<bool>("--autoplay") { Description = "Let the autoplay play the level perfectly." };
        var secondsOption = new Option<double?>("--seconds") { Description = "Quit after S seconds (of game time with --fixed-step)." };
        var screenshotOption = new Option<string?>("--screenshot") { Description = "Save a PNG screenshot to PATH just before quitting." };
        var dataDirOption = new Option<string?>("--data-dir") { Description = "Keep settings, songs, recordings and the log in DIR." };
        var safeAreaOption = new Option<string?>("--safe-area") { Description = "Simulate a phone's unsafe margins: LEFT,TOP,RIGHT,BOTTOM in pixels, e.g. 0,60,0,40." };
        var fullscreenOption = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var noSoundOption = new Option<bool>("--no-sound") { Description = "Do not open the sound device; the game runs in step with a silent clock." };
        var scriptOption = new Option<string?>("--script")
        {
            Description = "Play timed input from FILE, one action a line: 'SECONDS ACTION ARGS', seconds since start (game time with --fixed-step). "
                + "Actions: down X Y, move X Y, up X Y (mouse, window pixels, origin top-left), key NAME (tap), keydown NAME, keyup NAME, "
                + "scene NAME (load a scene), drop PATH (drop a file or folder onto the window), type TEXT (type text, as into the song search), screenshot PATH (save a PNG of the window as that frame is drawn). '#' starts a comment. Example: '0.5 down 270 480'.",
        };
        var remoteConfigOption = new Option<string?>("--remote-config") { Description = "Fetch the remote configuration (more games, credits, review mode) from URL (http or https) instead of the address in the settings." };
        var slowFramesOption = new Option<bool>("--report-slow-frames") { Description = "At exit, print the slowest frames (scene, and time in update, drawing and presenting) and how many frames after the first menu frame took over 50 ms." };
        var textOverflowOption = new Option<bool>("--report-text-overflow") { Description = "At exit, log every text of the last frame drawn outside its box or the screen, or over another text, measured with the fonts drawn." };
        var measureOption = new Option<bool>("--measure-drawing") { Description = "With --seconds: draw the game for the first half, nothing for the second, and report frames per second and frame-time spread of both." };
        var sizeOption = new Option<string?>("--window") { Description = "Window size WIDTHxHEIGHT in pixels, e.g. 540x960." };
        var seedOption = new Option<int?>("--seed") { Description = "Seed every random source (note colours, generated charts, effects) with the whole number N, so runs repeat." };
        var fixedStepOption = new Option<bool>("--fixed-step")
        {
            Description = "Advance the game by exactly 1/60 s per frame, as fast as frames can be drawn, with the sound rendered frame by frame "
                + "(silent); --seconds and --script then count game time. With --seed, a run repeats exactly.",
        };

        var replayOption = new Option<string?>("--replay")
        {
            HelpName = "FILE",
            Description = "Re-judge the replay FILE (a .cdzreplay from the replays folder): its level is re-run from the recorded key events "
                + "with the settings it was played with, the same JSON line as the original play is printed, and the program quits. "
                + "With --fixed-step it runs as fast as frames draw.",
        };
        // The parser recognises only the options listed in this initializer. A new option
        // therefore needs its variable above, an entry here and an assignment in the
        // DesktopOptions at the end; left out of this list, it would be rejected as unknown on the
        // command line.
        var root = new RootCommand("Cadenzo, a rhythm game. Keys: D F J K tap the four lanes (S D F J K L for six, A S D F J K L ; for eight), arrows swipe, Esc pauses, F11 toggles fullscreen.")
        {
            levelOption, autoplayOption, secondsOption, screenshotOption, dataDirOption, safeAreaOption, fullscreenOption, noSoundOption, sizeOption, measureOption, slowFramesOption, textOverflowOption, scriptOption, remoteConfigOption,
            seedOption, fixedStepOption, replayOption,
        };

        var parse = root.Parse(args);
        // Help and version are the parser's actions; a plain run has none.
        if (parse.Errors.Count > 0 || parse.Action != null) return DesktopOptionsParse.ParserAnswer(parse);

        // Shared by all the checks below, so one start can report several mistakes: --seconds 0
        // --window 50x50 gives two messages.
        var errors = new List<string>();
        // Stays null when --safe-area is absent.
        int[]? insets = null;
        if (parse.GetValue(safeAreaOption) is string sa)
        {
            var parts = sa.Split(',');
            // Split keeps empty pieces, so "0,,0,40" has four parts but is refused because the
            // empty one is no number. Spaces around a number are trimmed: "0, 60, 0, 40" gives 0,
            // 60, 0, 40. The second Parse cannot fail, as the same trimmed text has just passed
            // TryParse.
            if (parts.Length == 4 && parts.All(p => int.TryParse(p.Trim(), out var v) && v >= 0)) insets = parts.Select(p => int.Parse(p.Trim())).ToArray();
            else errors.Add($"--safe-area '{sa}' is not four non-negative whole numbers LEFT,TOP,RIGHT,BOTTOM (for example 0,60,0,40).");
        }
        // The window size used when --window is absent. A failed TryParse below overwrites these
        // with 0, which does no harm because the error added with it keeps the options from being
        // built.
        int width = 540, height = 960;
        if (parse.GetValue(sizeOption) is string size)
        {
            // Lower-casing first lets "540X960" split the same way as "540x960".
            var wh = size.ToLowerInvariant().Split('x');
            // The length test must come first, since it guards the two index reads. "540" fails on
            // the count, "540xabc" on the number and "99x960" on the minimum.
            if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height) || width < 100 || height < 100)
                errors.Add($"--window '{size}' is not a size like 540x960 (at least 100x100).");
        }
        // The type pattern doesn't match null, so the check is skipped when the option is absent.
        if (parse.GetValue(secondsOption) is double s && s <= 0) errors.Add("--seconds must be greater than 0.");
        if (parse.GetValue(measureOption) && parse.GetValue(secondsOption) == null) errors.Add("--measure-drawing needs --seconds to know when to switch halves.");
        if (parse.GetValue(levelOption) is int l && l < 0) errors.Add("--level must be 0 or more.");
        var remoteConfig = parse.GetValue(remoteConfigOption);
        // Only null skips this check; an address that was given must pass TryHttpUri, and the
        // reason it hands back becomes the message.
        if (remoteConfig != null && !Cadenzo.Engine.WebRequest.TryHttpUri(remoteConfig, out _, out var refusal))
            errors.Add($"--remote-config: {refusal}");
        ScriptedInput? script = null;
        // Load receives the shared list, so whatever it adds there stops the run together with the
        // other errors.
        if (parse.GetValue(scriptOption) is string scriptPath) script = ScriptedInput.Load(scriptPath, errors);
        Cadenzo.ReplayRecord? replay = null;
        if (parse.GetValue(replayOption) is string replayPath)
        {
            // The record is kept only when loading succeeds. After a refusal replay stays null, so
            // the clash with --level below is not reported on top of the refusal.
            if (Cadenzo.ReplayReader.TryLoad(replayPath, out var record, out var problem)) replay = record;
            else errors.Add($"--replay '{replayPath}' is refused: {problem}. Choose a replay file from the replays folder of the data folder.");
        }
        if (replay != null && parse.GetValue(levelOption) != null) errors.Add("--replay starts the replay's own level; leave out --level.");
        // Must stay after the last check and before the options are built: past this point width,
        // height, insets, script and replay are taken as they are.
        if (errors.Count > 0) return DesktopOptionsParse.BadValues(errors);

        // The seed falls back to the replay's only when --seed is null, so an explicit --seed 0
        // still wins; with neither given it stays null.
        return DesktopOptionsParse.Run(new DesktopOptions
        {
            level = parse.GetValue(levelOption),
            autoplay = parse.GetValue(autoplayOption),
            seconds = parse.GetValue(secondsOption),
            screenshot = parse.GetValue(screenshotOption),
            dataDir = parse.GetValue(dataDirOption),
            safeAreaInsets = insets,
            fullscreen = parse.GetValue(fullscreenOption),
            noSound = parse.GetValue(noSoundOption),
            measureDrawing = parse.GetValue(measureOption),
            reportSlowFrames = parse.GetValue(slowFramesOption),
            reportTextOverflow = parse.GetValue(textOverflowOption),
            windowWidth = width,
            windowHeight = height,
            script = script,
            remoteConfig = remoteConfig,
            // A replay is re-run with the seed its play had, unless another is asked for.
            seed = parse.GetValue(seedOption) ?? replay?.seed,
            replay = replay,
            fixedStep = parse.GetValue(fixedStepOption),
        });
    }
}
