/*
 * Tests how warmanager deals opponents to the fighters of two sides. Loading the battle runs the
 * first pass, and calling attack runs another, which appends the living fighters to the lists
 * again. Each pass restarts its turn at the front of the opposing list and leaves out that list's
 * last entry. The expected names follow from the creation order, so changing that order changes
 * the results.
 */
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.campaign;
using Velto.Game.enemies;

namespace Velto.Game.Tests.campaign;

public sealed class WarManagerTests : IDisposable
{
    private readonly TestGame _t = new();

    public void Dispose() => _t.Dispose();

    // Fighters whose own behaviours sleep, so only the pairing writes their opponents.
    private (warmanager War, SceneObject[] Enemies, SceneObject[] Allies) Battle(int enemies, params string[] allies)
    {
        _t.Load("battle", s =>
        {
            s.Create("war manager").AddComponent<warmanager>();
            for (var i = 0; i < enemies; i++) Fighter(s, "E" + i, "enemy");
            foreach (var name in allies) Fighter(s, name, "friend");
        });
        var scene = _t.Scene;
        return (warmanager.In(scene)!,
            Enumerable.Range(0, enemies).Select(i => scene.Find("E" + i)!).ToArray(),
            allies.Select(n => scene.Find(n)!).ToArray());
    }

    private static void Fighter(Scene s, string name, string tag)
    {
        var o = s.Create(name, tag: tag);
        // The player's container gets no enemy component: it can be chosen as an opponent but is
        // given none, so OpponentOf must not be called on it.
        if (name != "PlayerShipContainer") o.AddComponent<enemy>(e => e.Enabled = false);
    }

    private static string? OpponentOf(SceneObject fighter) => fighter.GetComponent<enemy>()!.opponent?.Name;

    [Fact]
    public void FirstPass_DealsOpponentsInTurnOverAllButTheLastEntry()
    {
        var (war, e, a) = Battle(4, "PlayerShipContainer", "A1", "A2");
        // Three allies leave two to choose from, so E0 to E3 draw the player, A1, the player, A1.
        Assert.Equal(new[] { "PlayerShipContainer", "A1", "PlayerShipContainer", "A1" }, e.Select(OpponentOf));
        // The player's entry uses up no turn, so A1 draws E0 and A2 draws E1.
        Assert.Equal("E0", OpponentOf(a[1]));
        Assert.Equal("E1", OpponentOf(a[2]));
        Assert.Equal(4, war.enemylist.Count);
        Assert.Equal(3, war.allylist.Count);
    }

    [Fact]
    public void SecondPass_DoublesBothLists_AndTheLastVisitDecides()
    {
        var (war, e, a) = Battle(4, "PlayerShipContainer", "A1", "A2");
        war.attack();
        Assert.Equal(8, war.enemylist.Count);
        Assert.Equal(6, war.allylist.Count);
        // The six ally entries leave five to draw: player, A1, A2, player, A1. E0 to E3 take the
        // first four; on their second visit they draw A1, the player, A1 and A2, which replace the
        // earlier choices.
        Assert.Equal(new[] { "A1", "PlayerShipContainer", "A1", "A2" }, e.Select(OpponentOf));
        Assert.Equal("E2", OpponentOf(a[1]));
        Assert.Equal("E3", OpponentOf(a[2]));
    }

    [Fact]
    public void OnlyThePlayersContainer_GivesNoEnemyAnOpponent()
    {
        var (war, e, _) = Battle(3, "PlayerShipContainer");
        // One ally less the last entry leaves nobody to draw.
        Assert.All(e, f => Assert.Null(OpponentOf(f)));
        Assert.Single(war.allylist);
    }

    [Fact]
    public void OneEnemyLeft_GivesNoAllyAnOpponent()
    {
        var (_, _, a) = Battle(1, "PlayerShipContainer", "A1", "A2");
        // The same rule on the other side: a lone enemy is the last entry and is not dealt.
        Assert.Null(OpponentOf(a[1]));
        Assert.Null(OpponentOf(a[2]));
    }

    [Fact]
    public void DeadChoice_LeavesTheFightersOpponentUntouched_AndStaysInTheList()
    {
        var (war, e, a) = Battle(4, "PlayerShipContainer", "A1", "A2");
        a[1].Destroy();
        // Lets the destruction run its course before the next pass.
        _t.Step();
        war.attack();
        // E1 draws the dead A1 on both visits and keeps what it had; the dead entry stays in the list.
        Assert.Equal(new[] { "PlayerShipContainer", "A1", "A2", "PlayerShipContainer" }, e.Select(OpponentOf));
        // The three old entries stay and the two living allies are added.
        Assert.Equal(5, war.allylist.Count);
        Assert.False(war.allylist[1].IsAlive);
        // The dead A1 uses up no turn, so A2 draws E0 on its first visit and E1 on its second.
        Assert.Equal("E1", OpponentOf(a[2]));
    }
}
