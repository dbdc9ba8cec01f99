namespace Cadenzo.Tools;

/// <summary>Exit codes of the tool's commands.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The input could not be used: a missing, damaged or unreadable file, or an unwritable output.</summary>
    public const int Failure = 1;
    /// <summary>The command line was wrong: an unknown option, a bad value or a missing required value.</summary>
    public const int Usage = 2;
}
