using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>The player's master, music and effects levels on what the mixer renders.</summary>
public class VolumeLevelsTests : AudioPlaybackTest
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 1f, 1f, 0.25f, 0.125f)]   // master scales both
    [InlineData(1f, 0f, 1f, 0f, 0.25f)]         // music off, effects on
    [InlineData(1f, 1f, 0.2f, 0.5f, 0.05f)]
    [InlineData(2f, -1f, float.NaN, 0f, 0.25f)] // out of range is clamped; NaN counts as full
    public void Each_group_follows_its_level_under_the_master(float master, float music, float effects, float expectMusic, float expectEffects)
    {
        var output = StartOutput();
        var levels = AudioEngine.Mixer.Levels;
        levels.master = master;
        levels.music = music;
        levels.effects = effects;

        var song = NewSource(AudioTestKit.Constant(Rate, 0.5f), "song");
        var hits = NewSource(AudioTestKit.Constant(Rate, 0.25f), "hits");
        hits.group = AudioGroup.Effects;
        song.Play();
        FrameLoop.Step(1.0 / 60);
        output.Advance(2048);
        float musicOnly = Left(output)[^1];
        hits.Play();
        FrameLoop.Step(1.0 / 60);
        output.Advance(2048);
        float both = Left(output)[^1];

        Assert.Equal(expectMusic, musicOnly, 4);
        Assert.Equal(expectEffects, both - musicOnly, 4);
    }
}
