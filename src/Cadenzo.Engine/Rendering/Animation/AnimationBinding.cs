namespace Cadenzo.Engine;

/// <summary>One curve of a clip: which object (path below the animated one) and which property it drives.</summary>
public sealed record AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve);
