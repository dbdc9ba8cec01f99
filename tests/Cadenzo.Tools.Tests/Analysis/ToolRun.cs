using Cadenzo.Tools;

namespace Cadenzo.Tools.Tests.Analysis;

/// <summary>One run of the tool in this process, with what it printed.</summary>
internal sealed record ToolRun(int exitCode, string output, string error)
{
    public static ToolRun Of(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolCommands.Run(args, output, error);
        return new ToolRun(code, output.ToString(), error.ToString());
    }

    /// <summary>The error stream's lines, progress rewrites aside.</summary>
    public string[] ErrorLines => error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
