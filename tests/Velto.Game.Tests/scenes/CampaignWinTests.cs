/*
 * Plays each campaign mission as its own case: a fresh fixture loads the scene, AssistedPilot
 * flies it, and the stored Cc must then be at least the mission's reward.
 */
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;
using Xunit.Abstractions;

namespace Velto.Game.Tests.scenes;

public sealed class CampaignWinTests(ITestOutputHelper output)
{
    public static TheoryData<int> Missions => new(Campaign.Missions.Select(m => m.Number));

    [Theory]
    [MemberData(nameof(Missions))]
    public void EveryMission_IsWonWithTheGamesOwnControls_WithinThreeAttempts(int number)
    {
        // Missions count from 1 and the list from 0, so this needs the list in number order.
        var plan = Campaign.Missions[number - 1];
        using var f = new MissionFixture(campaign: true);
        f.Load(plan.SceneName);

        var won = new AssistedPilot(f).Fly(attempts: 3, maxSeconds: plan.TimeLimit + 10f);

        Assert.NotNull(won);
        output.WriteLine($"{plan.SceneName}: won on attempt {won.Value.Attempt} after {won.Value.Seconds:0.0} s of its {plan.TimeLimit} s");
        Assert.True(f.Files.ReadNumber(ProgressFiles.Cc) >= MissionReward.For(plan.SceneName)!.Cc);
    }
}
