namespace Cadenzo.Engine.Dsp;

/// <summary>The switch of the transforms' vector paths, one for every precision.</summary>
public static class FftVectors
{
    /// <summary>Whether the vector paths may run; tests turn this off to check the scalar paths against them.</summary>
    public static bool allowed = true;
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => allowed = true);
}
