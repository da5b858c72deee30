/*
 * Loads the battle test scene into a battlefield seeded with 7 and checks it twice: for the ships
 * it holds right after loading, and over 7200 stepped frames of fighting. The long run compares
 * each frame with the one before, through the ally count and a dictionary from fighters to the
 * dead opponents they hold, so its checks have to follow each step in order.
 */
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

public sealed class BattleTestSceneTests : IDisposable
{
    private readonly Battlefield _b = new(seed: 7);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Battletest_HoldsEveryKindOfShip()
    {
        _b.T.Load(BattleTestScene.Name, BattleTestScene.Build);
        var scene = _b.Scene;
        Assert.NotNull(warmanager.In(scene));
        Assert.NotNull(scene.Find("center"));
        Assert.NotNull(scene.Find("PlayerShipContainer"));
        Assert.Equal(BattleTestScene.EnemyFighters + 2, scene.CountWithTag("enemy"));
        Assert.Equal(BattleTestScene.AlliedFighters + 1, scene.CountWithTag("friend"));
        Assert.Equal(2, scene.CountWithTag("enemy3"));
        Assert.Equal(2, scene.CountWithTag("enemyemp"));
        Assert.Equal(2, scene.FindAll<enemynonmoving>().Count);
        Assert.Single(scene.FindAll<enemyshooter>());
    }

    [Fact]
    public void Battletest_RunsTwoMinutes_WithTheListsGrowingOnlyByPasses_AndNoFighterHoldingADeadOpponent()
    {
        _b.T.Load(BattleTestScene.Name, BattleTestScene.Build);
        var scene = _b.Scene;
        var war = warmanager.In(scene)!;
        var heldDead = new Dictionary<Behaviour, SceneObject>();
        var allies = war.allylist.Count;
        var beamsSeen = 0;
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            _b.Step();
            // The baseline moves up with the list, so a drop fails even when the count is still
            // above the one at the start.
            Assert.True(war.allylist.Count >= allies, "the ally list never loses entries");
            allies = war.allylist.Count;
            // Dead ships may stay in the list, so only living entries must carry the tag.
            Assert.All(war.enemylist, e => Assert.True(!e.IsAlive || e.Tag == "enemy"));
            Assert.All(war.allylist, a => Assert.True(!a.IsAlive || a.Tag == "friend"));
            CheckOpponents(scene, heldDead);
            // A beam counts once for each frame it is visible: one shown for 60 frames adds 60.
            foreach (var beam in scene.FindAll<LineRenderer>())
                if (beam.IsVisible) beamsSeen++;
        }
        Assert.True(beamsSeen > 1000, $"the fleets fought: {beamsSeen} beam frames");
        Assert.True(war.allylist.Count > BattleTestScene.AlliedFighters + 1, "deaths asked for more passes");
    }

    // A fighter may end one frame with an opponent that died during it, never two frames with the same one.
    private static void CheckOpponents(Scene scene, Dictionary<Behaviour, SceneObject> heldDead)
    {
        var now = new Dictionary<Behaviour, SceneObject>();
        foreach (var f in scene.FindAll<enemy>()) Note(f, f.opponent, now);
        foreach (var f in scene.FindAll<enemy1>()) Note(f, f.opponent, now);
        foreach (var f in scene.FindAll<enemyemp>()) Note(f, f.opponent, now);
        foreach (var f in scene.FindAll<enemynonmoving>()) Note(f, f.opponent, now);
        // Only the same dead object in both frames fails; a change from one dead opponent to
        // another passes.
        foreach (var (fighter, dead) in now)
            Assert.False(heldDead.TryGetValue(fighter, out var before) && before == dead,
                $"{fighter.Object} kept its dead opponent {dead} for two frames");
        // The caller's dictionary becomes the "frame before" of the next call, so it is refilled
        // only after the comparison.
        heldDead.Clear();
        foreach (var pair in now) heldDead.Add(pair.Key, pair.Value);
    }

    private static void Note(Behaviour fighter, SceneObject? opponent, Dictionary<Behaviour, SceneObject> deadOnes)
    {
        if (fighter.IsActiveAndEnabled && opponent is { IsAlive: false }) deadOnes[fighter] = opponent;
    }
}
