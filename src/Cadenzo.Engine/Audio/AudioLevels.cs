namespace Cadenzo.Engine;

/// <summary>
/// The player's volume levels, 0 to 1: master over everything, music for songs, effects for hit
/// and interface sounds. Set on the main thread, read by the mixer for each block it renders, so a
/// change is heard within one block. Single floats are read and written whole, so no lock is needed.
/// </summary>
public sealed class AudioLevels
{
    private volatile float masterLevel = 1f, musicLevel = 1f, effectsLevel = 1f;

    public float master { get => masterLevel; set => masterLevel = Clamp(value); }
    public float music { get => musicLevel; set => musicLevel = Clamp(value); }
    public float effects { get => effectsLevel; set => effectsLevel = Clamp(value); }

    public float Gain(AudioGroup group) => group == AudioGroup.Effects ? effectsLevel : musicLevel;

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
