namespace Cadenzo.Desktop.Tests.Options;

/// <summary>The command line read without starting the program (no display needed).</summary>
public class DesktopOptionsParseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cadenzo-options-" + Guid.NewGuid().ToString("N"));

    public DesktopOptionsParseTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Every_option_reaches_the_options_and_left_out_ones_keep_their_defaults()
    {
        var script = Path.Combine(folder, "ok.txt");
        File.WriteAllLines(script, ["# taps", "0.5 key D", "0.2 down 10 20"]);
        var parsed = DesktopOptions.Parse(Args(
            $"--level 2 --autoplay --seconds 12.5 --screenshot shot.png --data-dir /tmp/d --safe-area 0,60,0,40 --fullscreen --no-sound "
            + $"--window 800X600 --measure-drawing --script {script} --remote-config http://127.0.0.1:1/c.json --seed -5 --fixed-step"));

        Assert.Empty(parsed.errors);
        Assert.Equal(0, parsed.exitCode);
        var o = Assert.IsType<DesktopOptions>(parsed.options);
        Assert.Equal((2, true, 12.5, "shot.png", "/tmp/d"), (o.level, o.autoplay, o.seconds, o.screenshot, o.dataDir));
        Assert.Equal([0, 60, 0, 40], o.safeAreaInsets!);
        Assert.Equal((true, true, true, 800, 600), (o.fullscreen, o.noSound, o.measureDrawing, o.windowWidth, o.windowHeight));
        Assert.Equal([0.2, 0.5], o.script!.Steps.Select(s => s.seconds));
        Assert.Equal(("http://127.0.0.1:1/c.json", -5, true), (o.remoteConfig, o.seed, o.fixedStep));

        var plain = DesktopOptions.Parse([]).options!;
        Assert.Equal(new DesktopOptions(), plain);
        Assert.Equal((540, 960, null, false), (plain.windowWidth, plain.windowHeight, plain.seed, plain.fixedStep));
    }

    [Theory]
    [InlineData("--safe-area 1,2,x --seconds 1", "--safe-area '1,2,x' is not four non-negative whole numbers LEFT,TOP,RIGHT,BOTTOM (for example 0,60,0,40).")]
    [InlineData("--safe-area 0,-1,0,0", "--safe-area '0,-1,0,0' is not four non-negative whole numbers LEFT,TOP,RIGHT,BOTTOM (for example 0,60,0,40).")]
    [InlineData("--window 540", "--window '540' is not a size like 540x960 (at least 100x100).")]
    [InlineData("--window 99x960", "--window '99x960' is not a size like 540x960 (at least 100x100).")]
    [InlineData("--seconds 0", "--seconds must be greater than 0.")]
    [InlineData("--measure-drawing", "--measure-drawing needs --seconds to know when to switch halves.")]
    [InlineData("--level -1", "--level must be 0 or more.")]
    [InlineData("--remote-config file:///etc/passwd --seconds 1", "--remote-config: 'file:///etc/passwd' uses the 'file' scheme; only http and https addresses are allowed.")]
    public void A_bad_value_is_refused_with_a_clear_line_and_exit_code_2(string line, string message)
    {
        var parsed = DesktopOptions.Parse(Args(line));
        Assert.Null(parsed.options);
        Assert.Equal(2, parsed.exitCode);
        Assert.Equal([message], parsed.errors);
    }

    [Fact]
    public void Every_bad_value_and_every_bad_script_line_is_reported_at_once()
    {
        var script = Path.Combine(folder, "bad.txt");
        File.WriteAllLines(script, ["# fine", "0.5 down 10", "x up 1 2"]);
        var parsed = DesktopOptions.Parse(Args($"--level -1 --script {script} --seconds 1"));
        Assert.Equal(2, parsed.exitCode);
        Assert.Equal(3, parsed.errors.Count);
        Assert.Equal("--level must be 0 or more.", parsed.errors[0]);
        Assert.Contains("line 2 ('0.5 down 10'): 'down' needs the window point X Y", parsed.errors[1]);
        Assert.Contains("line 3 ('x up 1 2'): start with the time in seconds", parsed.errors[2]);

        var missing = DesktopOptions.Parse(Args($"--script {Path.Combine(folder, "none.txt")}"));
        Assert.Equal(2, missing.exitCode);
        Assert.StartsWith($"--script '{Path.Combine(folder, "none.txt")}' cannot be read:", Assert.Single(missing.errors));
    }

    [Theory]
    [InlineData("--bogus", 1, "Unrecognized command or argument '--bogus'.")]
    [InlineData("--seed x", 1, "Cannot parse argument 'x' for option '--seed'")]
    [InlineData("--level 1.5", 1, "Cannot parse argument '1.5' for option '--level'")]
    [InlineData("--help", 0, null)]
    [InlineData("--version", 0, null)]
    public void The_parser_answers_unknown_options_malformed_numbers_help_and_version_itself(string line, int exitCode, string? message)
    {
        var parsed = DesktopOptions.Parse(Args(line));
        Assert.Null(parsed.options);
        Assert.Equal(exitCode, parsed.exitCode);
        if (message == null) Assert.Empty(parsed.errors);
        else Assert.StartsWith(message, Assert.Single(parsed.errors));
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("not a replay", "not a Cadenzo replay file")]
    [InlineData("cut short", "cut short")]
    public void A_replay_that_cannot_be_read_is_refused_with_exit_code_2(string kind, string message)
    {
        string path = Path.Combine(folder, "play.cdzreplay");
        var good = Cadenzo.ReplayWriter.ToBytes(new Cadenzo.ReplayRecord { levelName = "Amber Morning", laneCount = 4 });
        if (kind == "not a replay") File.WriteAllText(path, "0.5 key D");
        if (kind == "cut short") File.WriteAllBytes(path, good[..(good.Length / 2)]);
        var parsed = DesktopOptions.Parse(["--replay", path]);
        Assert.Null(parsed.options);
        Assert.Equal(2, parsed.exitCode);
        Assert.Contains(message, Assert.Single(parsed.errors));
    }

    [Fact]
    public void A_replay_brings_its_seed_unless_another_is_given()
    {
        string path = Path.Combine(folder, "play.cdzreplay");
        File.WriteAllBytes(path, Cadenzo.ReplayWriter.ToBytes(new Cadenzo.ReplayRecord { levelName = "Amber Morning", laneCount = 4, seed = 9 }));
        Assert.Equal(9, DesktopOptions.Parse(["--replay", path]).options!.seed);
        Assert.Equal(2, DesktopOptions.Parse(["--replay", path, "--seed", "2"]).options!.seed);
        Assert.Contains("leave out --level", Assert.Single(DesktopOptions.Parse(["--replay", path, "--level", "1"]).errors));
    }
}
