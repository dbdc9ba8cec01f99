/*
 * Turns a dry signal into room sound one sample at a time: Process averages four parallel combs
 * and sends the result through two all-passes in series. The delay lines keep the past between
 * calls, so a channel needs its own instance and its samples in order.
 */
namespace Cadenzo.Content;

/// <summary>
/// One channel of a small room: four damped feedback combs in parallel, then two all-passes in series (the
/// classic Schroeder design). The right channel uses slightly longer delays than the left for width.
/// </summary>
internal sealed class ReverbChannel
{
    private const int StereoSpread = 23;
    private readonly Comb c1, c2, c3, c4;
    private readonly AllPass a1, a2;

    public ReverbChannel(bool right, float roomSize, float damping)
    {
        int spread = right ? StereoSpread : 0;
        // Feedback runs from 0.7 to 0.98, staying below 1 so the echoes die away; a room size of
        // 0.5 gives 0.84.
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        c1 = new Comb(1116 + spread, feedback, damp);
        c2 = new Comb(1188 + spread, feedback, damp);
        c3 = new Comb(1277 + spread, feedback, damp);
        c4 = new Comb(1356 + spread, feedback, damp);
        a1 = new AllPass(556 + spread);
        a2 = new AllPass(441 + spread);
    }

    public float Process(float input)
    {
        float sum = (c1.Process(input) + c2.Process(input) + c3.Process(input) + c4.Process(input)) * 0.25f;
        return a2.Process(a1.Process(sum));
    }

    private sealed class Comb
    {
        private readonly float[] line;
        private readonly float feedback, damp;
        private int index;
        private float store;

        public Comb(int frames, float feedback, float damp)
        {
            line = new float[frames];
            this.feedback = feedback;
            this.damp = damp;
        }

        public float Process(float input)
        {
            float y = line[index];
            // Blending in the previous value dulls the echo a little more on each pass; with damp
            // at 0 it returns unfiltered.
            store = y * (1 - damp) + store * damp;
            line[index] = input + store * feedback;
            if (++index == line.Length) index = 0;
            return y;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] line;
        private int index;

        public AllPass(int frames) => line = new float[frames];

        public float Process(float input)
        {
            float buffered = line[index];
            line[index] = input + buffered * 0.5f;
            if (++index == line.Length) index = 0;
            // A single 1 comes out as -1 at once, 1 after one line length and 0.5 after two.
            return buffered - input;
        }
    }
}
