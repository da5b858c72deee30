/*
 * Each test loads a campaign mission by its number into a MissionFixture, steps it at 60 frames to
 * the second and asserts on what is left. Fly hands the controls to a ScreenPilot with a chosen
 * set of weapons and returns its Flight; the EMP and idle tests step the fixture themselves and
 * count craft by tag or watch the health bar. Load uses one fixed seed, so its missions start from
 * the same seed on each run, while the late missions take their seeds from ScreenPilot.Tries.
 */
using Velto.Engine.Input;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.Tests.campaign;
using Xunit.Abstractions;
using W = Velto.Game.Tests.scenes.ScreenPilot.Weapons;

namespace Velto.Game.Tests.scenes;

/// <summary>The missions flown from the screen alone, and the first seconds of all ten.</summary>
public sealed class ScreenPilotTests(ITestOutputHelper output)
{
    private const int Seed = 1234;
    /// <summary>
    /// The tags Hostiles adds up; a craft with another tag is not in the count.
    /// </summary>
    private static readonly string[] Counted = ["enemy", "enemy2", "enemy3"];

    public static TheoryData<int> AllMissions => new(Campaign.Missions.Select(m => m.Number));

    [Theory]
    [InlineData(1, W.Laser)]
    [InlineData(1, W.Laser | W.Missiles)]
    [InlineData(2, W.Laser | W.Missiles)]
    [InlineData(3, W.Laser | W.Missiles)]
    [InlineData(4, W.Laser | W.Missiles)]
    [InlineData(5, W.Laser | W.Missiles)]
    public void WithoutTheEmp_TheFirstThreeAreWon_AndTheLaserDownsAFighterInEachOfFive(int number, W weapons)
    {
        var flight = Fly(number, weapons);

        // Missions 4 and 5 may end either way; there only the laser kill is asked for.
        if (number <= 3) Assert.Equal(ScreenPilot.Outcome.Won, flight.Outcome);
        Assert.True(flight.LaserKills >= 1, flight.ToString());
    }

    // The whole campaign, three tries a mission, is bench/Velto.Bench.Campaign; here the last two of its waved missions.
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void AWavedLateMission_IsWonInOneOfThreeTries(int number)
    {
        var flights = new List<ScreenPilot.Flight>();
        foreach (var seed in ScreenPilot.Tries)
        {
            flights.Add(ScreenPilot.FlyMission(number, seed));
            output.WriteLine($"level{number} seed {seed}: {flights[^1]}");
            if (flights[^1].Outcome == ScreenPilot.Outcome.Won) break;
        }

        // The loop stops at the first win, so the last flight is either that win or the loss on
        // the final seed.
        Assert.Equal(ScreenPilot.Outcome.Won, flights[^1].Outcome);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WithTheEmp_NoPressDownsEveryCraftLeft(int number)
    {
        var flight = Fly(number, W.Laser | W.Missiles | W.Emp);

        // The first half lets a flight pass when no press downed anything. A best press of 3 with
        // 5 left passes; 5 of 5 fails.
        Assert.False(flight.MostByOnePress > 0 && flight.MostByOnePress >= flight.LeftAtThatPress, flight.ToString());
    }

    [Theory]
    [MemberData(nameof(AllMissions))]
    public void OnePressOfTheEmp_AsSoonAsAMarkIsInReach_DoesNotWinTheMission(int number)
    {
        using var f = Load(number);
        // The wait for a mark ends after 3600 frames, and the press then goes ahead without one.
        // With frame at 120, Math.Max adds 300 frames before the reaction time.
        var frame = 0;
        while (frame++ < 60 * 60 && !f.Game.Gui.Commands.Any(c => c.Texture == HudTextures.TargetInReach)) f.Step();
        // The EMP button unlocks 7 s into the mission; a person presses a quarter of a second after seeing.
        f.Step(Math.Max(0, 7 * 60 - frame) + ScreenPilot.ReactionFrames);
        // Counted just before the tap, so earlier losses are not put down to the EMP.
        var before = Hostiles(f);
        f.Tap(Key.X);
        f.Step(150);

        output.WriteLine($"level{number}: one EMP press downs {before - Hostiles(f)} of {before}");
        // A missing levelmanager fails here too, as null does not match the pattern.
        Assert.True(f.Scene.FindFirst<levelmanager>() is { added: 0 }, "won by one press");
        Assert.True(Hostiles(f) > 0);
    }

    [Theory]
    [MemberData(nameof(AllMissions))]
    public void AnIdlePlayer_IsUntouchedWhileTheBannerShows_AndLivesThroughTheFirstTwentySeconds(int number)
    {
        using var f = Load(number);
        var health = f.Scene.FindFirst<Healthbar>()!;
        var lowest = health.health;
        var whileBannerShows = health.health;
        for (var i = 0; i < 20 * 60; i++)
        {
            f.Step();
            lowest = MathF.Min(lowest, health.health);
            // Follows the lowest health for the first 240 frames, then stays frozen while lowest
            // goes on.
            if (i < 4 * 60) whileBannerShows = lowest;
        }

        output.WriteLine($"level{number}: lowest health while the banner shows {whileBannerShows:0}, in the first 20 s {lowest:0}");
        Assert.Equal(100f, whileBannerShows);
        Assert.True(lowest > 0f);
        Assert.NotNull(f.Scene.Find("PlayerShipContainer"));
    }

    private ScreenPilot.Flight Fly(int number, W weapons)
    {
        // Missions are numbered from 1 and the list from 0, so this relies on the list being in
        // number order.
        var plan = Campaign.Missions[number - 1];
        using var f = Load(number);
        var flight = new ScreenPilot(f, weapons).Fly(plan.TimeLimit + 2f);
        output.WriteLine($"{plan.SceneName} [{weapons}]: {flight}");
        return flight;
    }

    /// <summary>
    /// The caller owns the fixture and has to dispose it.
    /// </summary>
    private static MissionFixture Load(int number)
    {
        var f = new MissionFixture(Seed, campaign: true);
        f.Load(Campaign.Missions[number - 1].SceneName);
        return f;
    }

    private static int Hostiles(MissionFixture f) => Counted.Sum(f.Scene.CountWithTag);
}
