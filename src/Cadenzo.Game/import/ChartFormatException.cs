namespace Cadenzo.Import;

/// <summary>A chart that cannot be imported; the message is the one line shown to the player or author.</summary>
public sealed class ChartFormatException : Exception
{
    public ChartFormatException(string message) : base(message) { }
}
