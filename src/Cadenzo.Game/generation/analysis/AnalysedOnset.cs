namespace Cadenzo;

/// <summary>
/// One onset found by <see cref="OnsetPicker"/>, with what a chart needs to know about it.
/// </summary>
/// <param name="time">Seconds from the start of the audio to where the sound begins.</param>
/// <param name="strength">Spectral flux at the onset as a fraction of the song's strongest onset, in (0, 1].</param>
/// <param name="band">Brightness of the sound: log2 of its spectral centroid over 50 Hz (about 0 to 9).</param>
/// <param name="sustain">Seconds the sound holds at least half its loudness before it fades or the next onset comes.</param>
/// <param name="loudness">Loudness of the music around the onset as a fraction of the song's loudest part, in [0, 1].</param>
/// <param name="pitch">The pitched part's dominant pitch at the onset as a MIDI note number (69 is A 440 Hz, fractions between);
/// 0 when the onset has no pitched sound (or the asset was analysed before pitches were stored).</param>
/// <param name="hold">Seconds a pitched sound holds from the onset, through any drums (<see cref="HarmonicPart"/>); 0 for none.</param>
[System.Text.Json.Serialization.JsonConverter(typeof(AnalysedOnsetJson))]
public readonly record struct AnalysedOnset(float time, float strength, float band, float sustain, float loudness, float pitch = 0f, float hold = 0f);
