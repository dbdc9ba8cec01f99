using System.Text;

namespace Cadenzo.Fuzzing;

/// <summary>
/// Seeded mutations of a small input: bit flips, boundary bytes and numbers, cuts, repeats, and
/// (for text formats) tokens that readers trip over. The same seed gives the same inputs.
/// </summary>
public sealed class Mutator
{
    private static readonly byte[] BoundaryBytes = { 0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF };
    private static readonly long[] BoundaryNumbers = { 0, 1, -1, int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, 0xFFFF, 0x7FFF };

    private readonly Random random;
    private readonly byte[][] tokens;

    public Mutator(int seed, IEnumerable<string>? textTokens = null)
    {
        random = new Random(seed);
        tokens = (textTokens ?? Array.Empty<string>()).Select(Encoding.UTF8.GetBytes).ToArray();
    }

    /// <summary>Tokens that break JSON readers: lone surrogate escapes, numbers past every range,
    /// named floats, deep nesting, stray structure.</summary>
    public static readonly string[] JsonTokens =
    {
        "\\ud800", "\\udc00", "\"\\ud800\"", "\"\\ud800\":1,", "1e39", "-1e39", "3.5e38", "1e400", "4294967296",
        "-1", "0", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "null", "true", "[]", "{}", "\"\"",
        new string('[', 200), new string('{', 50), "]", "}", ",", ":", "\"", "99999999", "-0.0", "1e-45",
    };

    public byte[] Mutate(byte[] input)
    {
        var data = new List<byte>(input);
        int rounds = 1 + random.Next(4);
        for (int r = 0; r < rounds; r++) MutateOnce(data);
        return data.ToArray();
    }

    private void MutateOnce(List<byte> data)
    {
        int choice = random.Next(tokens.Length > 0 ? 9 : 7);
        if (data.Count == 0) choice = 6;
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (choice)
        {
            case 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1: data[at] = (byte)random.Next(256); break;
            case 2: data[at] = BoundaryBytes[random.Next(BoundaryBytes.Length)]; break;
            case 3:
            {
                var bytes = BitConverter.GetBytes(BoundaryNumbers[random.Next(BoundaryNumbers.Length)]);
                int width = random.Next(2) == 0 ? 4 : 8;
                for (int i = 0; i < width && at + i < data.Count; i++) data[at + i] = bytes[i];
                break;
            }
            case 4: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16))); break;
            case 5:
            {
                int length = Math.Min(data.Count - at, 1 + random.Next(64));
                var chunk = data.GetRange(at, length);
                data.InsertRange(random.Next(data.Count + 1), Enumerable.Repeat(chunk, 1 + random.Next(4)).SelectMany(c => c));
                break;
            }
            case 6:
                if (data.Count > 0) data.RemoveRange(at, data.Count - at);
                else data.Add((byte)random.Next(256));
                break;
            case 7: data.InsertRange(random.Next(data.Count + 1), tokens[random.Next(tokens.Length)]); break;
            default:
            {
                // Replace a run of digits or a quoted word with a token, which keeps more cases parseable.
                var token = tokens[random.Next(tokens.Length)];
                int end = at;
                while (end < data.Count && end - at < 12 && data[end] != ',' && data[end] != '}' && data[end] != ']') end++;
                data.RemoveRange(at, end - at);
                data.InsertRange(at, token);
                break;
            }
        }
    }
}
