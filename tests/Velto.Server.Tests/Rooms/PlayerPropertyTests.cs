/*
 * Checks what players see of each other's names and properties. A test joins clients to one room
 * through the fixture, changes something on one, and pumps until the others show it or checks that
 * the sender refuses it. Actor numbers follow the order of joining, so the first client is player
 * 1 in the lookups.
 */
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

public sealed class PlayerPropertyTests : RoomsTest
{
    [Fact]
    public void ScoreChanges_ReachEveryone_AndANameChangeLeavesTheTokensName()
    {
        var a = _f.InRoom("r", "ace");
        var b = _f.InRoom("r");
        var c = _f.InRoom("r");
        var bEvents = new EventRecorder(b);
        var changes = 0;
        // Counts player 1's changes only; the total of 1 below shows that setting NickName raised
        // no property event.
        b.PlayerPropertiesChanged += p => changes += p.ActorNumber == 1 ? 1 : 0;

        a.NickName = "somebody else";
        a.SetProperty("score", 3);

        _f.PumpUntil(() => new[] { b, c }.All(x => x.CurrentRoom!.GetPlayer(1) is { } p && p.GetInt("score") == 3),
            "the new score everywhere");
        Assert.All(new[] { b, c }, x => Assert.Equal("ace", x.CurrentRoom!.GetPlayer(1)!.NickName));
        Assert.Equal(3, a.LocalPlayer.GetInt("score"));
        Assert.Equal(1, changes);
        Assert.Empty(bEvents.Warnings);
    }

    [Fact]
    public void NameAndScoreSetBeforeJoining_AreWhatTheRoomSees()
    {
        var a = _f.InRoom("r");
        var b = _f.Connected("late");
        b.SetProperty("score", 0);
        b.JoinRoom("r");

        _f.PumpUntil(() => a.CurrentRoom!.GetPlayer(2) is { NickName: "late" } p && p.Properties.ContainsKey("score"),
            "the joiner's name and score");
        // The default of -1 tells a score of 0 that arrived from one that is missing.
        Assert.Equal(0, a.CurrentRoom!.GetPlayer(2)!.GetInt("score", -1));
    }

    /// <summary>
    /// Control and invisible characters are removed, not replaced by spaces. In the last row the
    /// rocket takes two UTF-16 units, so 63 + 2 = 65 passes the limit of 64; cutting at 64 would
    /// split the pair, so the whole rocket goes.
    /// </summary>
    public static TheoryData<string, string> UnrulyNames => new()
    {
        { new string('n', 10_000), new string('n', 64) },
        { "with\u0007control\ncharacters", "withcontrolcharacters" },
        { "\u202Eevil\u200B name\u2066\u2028", "evil name" },
        { "\u200B\u200D\uFEFF", "Player1" },
        { "", "Player1" },
        { new string('ä', 63) + "🚀", new string('ä', 63) },
    };

    [Theory]
    [MemberData(nameof(UnrulyNames))]
    public void TokensNickNames_AreClippedAndCleaned_AndAnEmptyOneIsPlayerAndTheActorNumber(string name, string seen)
    {
        var a = _f.InRoom("r", name);
        var b = _f.InRoom("r");

        Assert.Equal(seen, b.CurrentRoom!.GetPlayer(1)!.NickName);
        Assert.Equal(NameRules.Clean(name), a.NickName);
    }

    [Fact]
    public void Properties_OfAWrongShape_AreRefusedOnTheSender()
    {
        var a = _f.InRoom("r");

        Assert.Throws<ArgumentException>(() => a.SetProperty("score", 1.5));
        Assert.Throws<ArgumentException>(() => a.SetProperty("", 1));
        Assert.Throws<ArgumentException>(() => a.SetProperty("k", new string('s', 300)));
        // Filling every slot succeeds only if the refused values above took none. At the limit a
        // new key is refused, but an existing one can still be overwritten.
        for (var i = 0; i < WireLimits.MaxProperties; i++) a.SetProperty("p" + i, i);
        Assert.Throws<ArgumentException>(() => a.SetProperty("one more", 1));
        a.SetProperty("p0", 42);
        Assert.Equal(42, a.LocalPlayer.GetInt("p0"));
    }
}
