namespace Cadenzo.Tools;

/// <summary>A command cannot go on; the message is shown to the author as it stands, the code is the exit code.</summary>
public sealed class ToolFailure : Exception
{
    public ToolFailure(int exitCode, string message, Exception? inner = null) : base(message, inner)
    {
        ExitCode = exitCode;
    }

    public int ExitCode { get; }

    public static ToolFailure Usage(string message) => new(ExitCodes.Usage, message);
    public static ToolFailure BadInput(string message, Exception? inner = null) => new(ExitCodes.Failure, message, inner);
}
