using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// The common scale of the on-screen control buttons, stored as the float "scale". The layout
/// editor's size slider offers <see cref="Min"/> to <see cref="Max"/>; a stored value outside that
/// range (written by hand or by another program) is used bounded to it, with one log line, so the
/// buttons can never grow over the whole screen or shrink to nothing. The stored value is left as it is.
/// </summary>
public static class ControlScale
{
    public const string Key = "scale";
    public const float Min = 0.5f, Max = 1.5f, Default = 1f;

    // The last out-of-range value reported: every button reads the scale at its start, one line is enough.
    private sealed class State
    {
        public float reported = float.NaN;
    }

    private static readonly ContextSlot<State> state = new();

    private static float reported { get => state.Value.reported; set => state.Value.reported = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(ResetReport);

    public static bool IsStored => StoredSettings.HasKey(Key);

    /// <summary>The stored scale within the slider's range (<see cref="Default"/> when none is stored).</summary>
    public static float Stored
    {
        get
        {
            float stored = StoredSettings.GetFloat(Key, Default);
            float bounded = Bound(stored);
            if (bounded != stored && !stored.Equals(reported))
            {
                reported = stored;
                Log.Warning($"The stored button scale {stored.ToString(CultureInfo.InvariantCulture)} is outside {Min.ToString(CultureInfo.InvariantCulture)}–{Max.ToString(CultureInfo.InvariantCulture)}; {bounded.ToString(CultureInfo.InvariantCulture)} is used. Set the size again under Controls.");
            }
            return bounded;
        }
    }

    /// <summary>Forgets the value last reported, so a new run reports it again.</summary>
    public static void ResetReport() => reported = float.NaN;

    /// <summary><paramref name="scale"/> pulled into the slider's range; a value that is not a number gives <see cref="Default"/>.</summary>
    public static float Bound(float scale) => float.IsNaN(scale) ? Default : Math.Clamp(scale, Min, Max);
}
