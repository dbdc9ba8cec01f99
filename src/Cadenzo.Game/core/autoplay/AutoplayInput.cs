namespace Cadenzo;

/// <summary>How the autoplay presses taps and long notes; swipes are always played with a finger.</summary>
public enum AutoplayInput
{
    /// <summary>Each track's named key, as the keyboard or an on-screen button would press it.</summary>
    Keys = 0,
    /// <summary>A finger on the track's touch volume.</summary>
    Touches = 1,
}
