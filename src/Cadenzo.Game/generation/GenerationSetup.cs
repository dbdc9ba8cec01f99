using System.Runtime.CompilerServices;

namespace Cadenzo;

/// <summary>
/// Connects chart generation to the song model when the game's code loads: song assets detect
/// onsets through <see cref="AudioAnalysis"/> and can store <see cref="SequenceGenerator"/> and
/// <see cref="BeatChartGenerator"/> settings.
/// </summary>
internal static class GenerationSetup
{
    // A static constructor makes the module initializer's call below run the registration first;
    // after every reset the song model gets its detector and generators back.
    private static readonly Cadenzo.Engine.ResetRegistration resetRegistered = Cadenzo.Engine.StaticReset.Register(Install, Cadenzo.Engine.ResetStage.Wiring);
    static GenerationSetup() { }

#pragma warning disable CA2255 // the song model lives in this same assembly and needs its detector before any song is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        SongItem.OnsetDetector ??= AudioAnalysis.GenerateOnsets;
        SongAssetFile.RegisterGenerator(GeneratorJsonContext.WithRecordOptions.SequenceGenerator);
        SongAssetFile.RegisterGenerator(GeneratorJsonContext.WithRecordOptions.BeatChartGenerator);
    }
}
