/*
 * Checks that Printable.Of escapes control characters, line breaks included, while LogLine keeps a
 * line feed and indents what follows by two spaces; letters such as ë pass unchanged, but the
 * control character U+0085 is escaped.
 */
using Velto.Engine.Platform;

namespace Velto.Engine.Tests.Platform;

public class PrintableTests
{
    [Theory]
    [InlineData("level3", "level3", "level3")]
    [InlineData("x\nerror: forged", "x\\nerror: forged", "x\n  error: forged")]
    [InlineData("red\u001b[31m\r\tbell\u0007", "red\\u001b[31m\\r\\tbell\\u0007", "red\\u001b[31m\\r\\tbell\\u0007")]
    [InlineData("Zoë’s \u0085ship", "Zoë’s \\u0085ship", "Zoë’s \\u0085ship")]
    public void ControlCharacters_AreShownAsEscapes_AndALogLinesOwnBreaksAreIndented(string text, string oneLine, string logLine)
    {
        Assert.Equal(oneLine, Printable.Of(text));
        Assert.Equal(logLine, Printable.LogLine(text));
    }
}
