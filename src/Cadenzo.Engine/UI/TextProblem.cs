namespace Cadenzo.Engine;

/// <summary>A text drawn outside its box or the screen, or over another text.</summary>
public readonly record struct TextProblem(string text, string problem)
{
    public override string ToString() => $"\"{text.Replace("\n", "\\n")}\" {problem}";
}
