using System.CommandLine;

namespace Cadenzo.Tools;

/// <summary>The command line of cadenzo-tools: parses, runs the chosen command and turns every failure into a one-line message and an exit code.</summary>
public static class ToolCommands
{
    public const string ProgramName = "cadenzo-tools";

    /// <summary>Runs the tool with <paramref name="args"/>, writing results to <paramref name="output"/> and messages to <paramref name="error"/>; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Authoring tools for Cadenzo song assets.")
        {
            AnalyzeCommand.Create(output, error),
            TestLibraryCommand.Create(output),
            ImportCommand.Create(output, error),
        };
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors) error.WriteLine($"error: {problem.Message}");
            var command = parse.CommandResult.Command;
            if (command.Name == AnalyzeCommand.Name) error.WriteLine($"Usage: {AnalyzeCommand.Usage}");
            if (command.Name == ImportCommand.Name) error.WriteLine($"Usage: {ImportCommand.Usage}");
            string named = command == root ? ProgramName : $"{ProgramName} {command.Name}";
            error.WriteLine($"Run '{named} --help' to see the options.");
            return ExitCodes.Usage;
        }
        try
        {
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (ToolFailure failure)
        {
            error.WriteLine($"error: {failure.Message}");
            return failure.ExitCode;
        }
        catch (Exception unexpected) when (unexpected is not OutOfMemoryException)
        {
            // A fault of the tool itself still ends in one readable line, never a stack trace.
            error.WriteLine($"error: the command failed unexpectedly ({unexpected.GetType().Name}: {unexpected.Message}).");
            return ExitCodes.Failure;
        }
    }
}
