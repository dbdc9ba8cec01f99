namespace Cadenzo.Engine;

/// <summary>
/// A named call placed at a time on an <see cref="AnimationClip"/>. When playback passes it, every
/// <see cref="IAnimationEventReceiver"/> component of the animated object receives it.
/// </summary>
public sealed record AnimationEvent(float time, string functionName, string stringParameter = "");
