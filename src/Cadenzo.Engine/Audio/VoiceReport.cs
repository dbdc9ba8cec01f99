namespace Cadenzo.Engine;

/// <summary>What the audio thread last published about a voice slot.</summary>
internal readonly record struct VoiceReport(int generation, VoiceState state, int appliedSerial, double position);
