/*
 * Types each sample string one character at a time through InputCharacterFilter.Accept and
 * compares the text that builds up with the text expected for that content type.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputCharacterFilterTests
{
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a-3", "-123")]
    [InlineData(ContentType.DecimalNumber, "3,1.4x1", "3.141")]
    [InlineData(ContentType.Alphanumeric, "a-b_c 9", "abc9")]
    [InlineData(ContentType.Name, "  jOHN  smith", "John Smith")]
    [InlineData(ContentType.EmailAddress, "me@x@y.cn ", "me@xy.cn")]
    [InlineData(ContentType.Pin, "12ab34", "1234")]
    [InlineData(ContentType.Standard, "任意 text!", "任意 text!")]
    public void TypedCharactersAreFilteredByContentType(ContentType type, string typed, string expected)
    {
        var text = string.Empty;
        foreach (var c in typed)
        {
            // The answer depends on the text accepted so far. In "3,1.4x1" the comma goes in as a
            // point, so the real point after it is dropped, giving "3.141".
            var accepted = InputCharacterFilter.Accept(type, text, text.Length, c);
            if (accepted != '\0')
            {
                text += accepted;
            }
        }

        Assert.Equal(expected, text);
    }
}
