/*
 * Checks two parts of the clan chat that need no server: which clan a seat belongs to, and the
 * log's limit on lines.
 */
using Velto.Game.online;

namespace Velto.Game.Tests.online;

public sealed class ChatLogTests
{
    /// <summary>
    /// Seats go by tens, 1 to 10 to clan 1 and 11 to 20 to clan 2; seat 0 also counts as clan 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(30, 3)]
    [InlineData(31, 4)]
    [InlineData(40, 4)]
    public void TheClanOfASeat(int position, int clan) => Assert.Equal(clan, veltoChat.ClanOf(position));

    [Fact]
    public void ALog_KeepsItsLast200Lines_NewestFirst()
    {
        var log = new ChatLog(veltoChat.MaxLines);
        for (var k = 1; k <= 205; k++) log.Add(k + "\n");
        Assert.Equal(200, log.Count);
        Assert.StartsWith("205\n204\n", log.Text);
        Assert.EndsWith("7\n6\n", log.Text);
    }
}
