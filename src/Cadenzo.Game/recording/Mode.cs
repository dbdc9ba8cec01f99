namespace Cadenzo;

/// <summary>What the note recorder plays next: the recording target, a saved recording, or the scene's own song.</summary>
public enum Mode
{
    Recording = 0,
    Preview = 1,
    Normal = 2,
}
