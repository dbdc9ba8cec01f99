/*
 * Gives derived tests an AudioEngine running on a ManualAudioOutput, sources to play through it,
 * and the rendered samples split by channel.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>Base of tests that play sources through a hand-driven output at 48 kHz.</summary>
public abstract class AudioPlaybackTest : EngineTest
{
    protected const int Rate = 48000;

    /// <summary>
    /// The caller keeps the returned output, since Left and Right read their samples from it.
    /// </summary>
    protected ManualAudioOutput StartOutput(int bufferFrames = 512, int rate = Rate)
    {
        var output = new ManualAudioOutput(rate, bufferFrames);
        AudioEngine.Start(output);
        return output;
    }

    protected static AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Divides by the constant Rate, so it fits only outputs started at 48 kHz: 24000 frames give
    /// 0.5 s.
    /// </summary>
    protected static double Seconds(long frames) => (double)frames / Rate;

    protected static float[] Left(ManualAudioOutput output) => AudioTestKit.Channel(output.Rendered, 0);
    protected static float[] Right(ManualAudioOutput output) => AudioTestKit.Channel(output.Rendered, 1);
}
