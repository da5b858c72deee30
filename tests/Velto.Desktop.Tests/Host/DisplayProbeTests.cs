/*
 * Pins how DisplayProbe.Parse splits a display name into host and number, and that it returns null
 * for malformed names.
 */
using Velto.Desktop.Host;

namespace Velto.Desktop.Tests.Host;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// Whatever follows the dot is dropped, "unix" counts as no host, and a bracketed host keeps
    /// its brackets.
    /// </summary>
    public static TheoryData<string, string?, int> Names => new()
    {
        { ":0", "", 0 },
        { ":99.0", "", 99 },
        { "unix:3", "", 3 },
        { "localhost:10.0", "localhost", 10 },
        { "[::1]:2", "[::1]", 2 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void DisplayNames_GiveTheirHostAndNumber(string display, string? host, int number) =>
        Assert.Equal((host!, number), DisplayProbe.Parse(display));

    [Theory]
    [InlineData("nocolon")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void MalformedDisplayNames_AreRefused(string display) => Assert.Null(DisplayProbe.Parse(display));
}
