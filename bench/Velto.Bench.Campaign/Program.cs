using System.Collections.Concurrent;
using Velto.Game.scenes;
using Velto.Game.Tests.scenes;

// Every mission flown from the screen alone, all weapons allowed, once per seeded try; exit 1 when a
// mission is won in none of its tries.
var flights = new ConcurrentDictionary<(int Mission, int Seed), ScreenPilot.Flight>();
var tries = Campaign.Missions.SelectMany(m => ScreenPilot.Tries.Select(seed => (m.Number, seed))).ToList();
Parallel.ForEach(tries, new ParallelOptions { MaxDegreeOfParallelism = 1 }, t => flights[t] = ScreenPilot.FlyMission(t.Number, t.seed));

var unwon = 0;
foreach (var plan in Campaign.Missions)
{
    var won = 0;
    foreach (var seed in ScreenPilot.Tries)
    {
        var flight = flights[(plan.Number, seed)];
        if (flight.Outcome == ScreenPilot.Outcome.Won) won++;
        Console.WriteLine($"{plan.SceneName,-8} seed {seed,3}: {flight}");
    }
    if (won == 0) unwon++;
    Console.WriteLine($"{plan.SceneName,-8} won in {won} of {ScreenPilot.Tries.Length} tries");
}
return unwon == 0 ? 0 : 1;
