/// <summary>
/// The advertising service's own access point (the way a mediation package offers its singleton).
/// The local stand-in by default; tests put their own provider here.
/// </summary>
public static class AdService
{
    private sealed class State
    {
        public IAdProvider? provider;
    }

    private static readonly Cadenzo.Engine.ContextSlot<State> state = new();

    private static IAdProvider? provider { get => state.Value.provider; set => state.Value.provider = value; }
    private static readonly Cadenzo.Engine.ResetRegistration resetRegistered = Cadenzo.Engine.StaticReset.Register(Reset);

    /// <summary>The provider in use; created on first use.</summary>
    public static IAdProvider Provider
    {
        get => provider ??= new LocalAdProvider();
        set => provider = value;
    }

    /// <summary>Drops the provider so the next use creates a fresh stand-in (tests, engine reset).</summary>
    public static void Reset()
    {
        (provider as LocalAdProvider)?.CloseOverlay();
        provider = null;
    }
}
