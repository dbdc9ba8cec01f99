/*
 * Checks that chart bytes in several Unicode encodings decode to the same text.
 */
using System.Text;
using Cadenzo.Import;

namespace Cadenzo.Tests.Import;

public class ChartTextTests
{
    public static TheoryData<byte[]> Encoded()
    {
        const string text = "#TITLE:Café ♪;";
        // GetBytes adds no mark, so the preamble is joined on by hand; the first case has none and
        // must be read as UTF-8. The UTF-32 mark FF FE 00 00 begins with the UTF-16 mark FF FE, so
        // the longer one must be recognised first.
        return new()
        {
            Encoding.UTF8.GetBytes(text),
            Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray(),
            Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(),
            Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(text)).ToArray(),
            Encoding.UTF32.GetPreamble().Concat(Encoding.UTF32.GetBytes(text)).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(Encoded))]
    public void A_byte_order_mark_chooses_the_encoding_and_is_dropped(byte[] bytes) =>
        Assert.Equal("#TITLE:Café ♪;", ChartText.Decode(bytes));
}
