namespace Cadenzo.Content;

/// <summary>
/// A small stereo room: four damped feedback combs and two all-passes per channel (the classic Schroeder
/// design), with slightly different delay lengths left and right for width.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] combFrames = { 1116, 1188, 1277, 1356 };
    private static readonly int[] allPassFrames = { 556, 441 };
    private const int StereoSpread = 23;

    private readonly Channel left = new(0), right = new(StereoSpread);

    public Reverb(float roomSize, float damping)
    {
        left.Configure(roomSize, damping);
        right.Configure(roomSize, damping);
    }

    public void Process(float inL, float inR, out float outL, out float outR)
    {
        outL = left.Process(inL);
        outR = right.Process(inR);
    }

    private sealed class Channel
    {
        private readonly float[][] combs;
        private readonly int[] combIndex;
        private readonly float[] combStore;
        private readonly float[][] allPasses;
        private readonly int[] allPassIndex;
        private float feedback, damp;

        public Channel(int spread)
        {
            combs = combFrames.Select(n => new float[n + spread]).ToArray();
            combIndex = new int[combs.Length];
            combStore = new float[combs.Length];
            allPasses = allPassFrames.Select(n => new float[n + spread]).ToArray();
            allPassIndex = new int[allPasses.Length];
        }

        public void Configure(float roomSize, float damping)
        {
            feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
            damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        }

        public float Process(float input)
        {
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                int i = combIndex[c];
                float y = line[i];
                combStore[c] = y * (1 - damp) + combStore[c] * damp;
                line[i] = input + combStore[c] * feedback;
                combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
                sum += y;
            }
            sum *= 0.25f;
            for (int a = 0; a < allPasses.Length; a++)
            {
                var line = allPasses[a];
                int i = allPassIndex[a];
                float buffered = line[i];
                float output = buffered - sum;
                line[i] = sum + buffered * 0.5f;
                allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
                sum = output;
            }
            return sum;
        }
    }
}
