using System.CommandLine;

namespace Cadenzo.Desktop;

/// <summary>
/// The outcome of reading the command line. Either <see cref="options"/> to run with (exit code 0), or
/// no options and: bad values (<see cref="errors"/>, one clear line each, exit code 2), a mistake the
/// parser itself found such as an unknown option or a number that is not one (exit code 1, shown with
/// the usage), or a request for help or the version (exit code 0).
/// </summary>
public sealed class DesktopOptionsParse
{
    private readonly ParseResult? parserOutput;

    private DesktopOptionsParse(DesktopOptions? options, IReadOnlyList<string> errors, int exitCode, ParseResult? parserOutput)
    {
        this.options = options;
        this.errors = errors;
        this.exitCode = exitCode;
        this.parserOutput = parserOutput;
    }

    public DesktopOptions? options { get; }
    public IReadOnlyList<string> errors { get; }
    public int exitCode { get; }

    internal static DesktopOptionsParse Run(DesktopOptions options) => new(options, [], 0, null);
    internal static DesktopOptionsParse BadValues(IReadOnlyList<string> errors) => new(null, errors, 2, null);

    /// <summary>Help, version or the parser's own errors: the parser prints them (with the usage) itself.</summary>
    internal static DesktopOptionsParse ParserAnswer(ParseResult result) =>
        new(null, result.Errors.Select(e => e.Message).ToList(), result.Errors.Count > 0 ? 1 : 0, result);

    /// <summary>For a parse without options: prints what the player must know to stderr (or the help to
    /// stdout) and returns the exit code.</summary>
    public int Report()
    {
        if (parserOutput != null) return parserOutput.Invoke();
        foreach (var e in errors) Console.Error.WriteLine(e);
        return exitCode;
    }
}
