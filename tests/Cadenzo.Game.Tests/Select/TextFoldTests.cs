namespace Cadenzo.Game.Tests.Select;

public class TextFoldTests
{
    [Theory]
    [InlineData("test song 5", "test song 5")]   // plain lower case: kept as it is
    [InlineData("Test Song 00001", "test song 00001")]
    [InlineData("Café Über", "cafe uber")]       // accents taken off
    [InlineData("ÅNGSTRÖM", "angstrom")]
    [InlineData("", "")]
    public void Text_is_folded_to_lower_case_without_accents(string text, string folded) =>
        Assert.Equal(folded, TextFold.Fold(text));
}
