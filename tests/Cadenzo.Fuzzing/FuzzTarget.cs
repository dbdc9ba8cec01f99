namespace Cadenzo.Fuzzing;

/// <summary>
/// One reader under fuzzing: its seed inputs, and a run that either accepts an input (returning
/// null, or what breaks a limit in the accepted value) or refuses it the documented way (returning
/// <see cref="Refused"/>). Any exception that escapes is a crash.
/// </summary>
public sealed record FuzzTarget(
    string name,
    IReadOnlyList<byte[]> fixtures,
    Func<byte[], string?> run,
    long allocationBoundBytes,
    IReadOnlyList<string>? textTokens = null)
{
    /// <summary>Returned by <see cref="run"/> when the reader refused the input with its clear error.</summary>
    public const string Refused = "\u0000refused";
}
