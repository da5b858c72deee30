using Velto.Game.scenes;
using Velto.Game.Tests.scenes;

// Every mission flown from the screen alone, all weapons allowed, once per seeded try; exit 1 when a
// mission is won in none of its tries. Optional: the missions ("6-10" or "8") and a count of seeds (the
// three fixed tries first, then more). One flight at a time: games in one process share some state.
var missions = args.Length > 0 ? Missions(args[0]) : Campaign.Missions.Select(m => m.Number).ToArray();
var seeds = args.Length > 1 ? ScreenPilot.Seeds(int.Parse(args[1])) : ScreenPilot.Tries;

var unwon = 0;
foreach (var number in missions)
{
    var plan = Campaign.Missions[number - 1];
    int won = 0, hit = 0, fired = 0;
    foreach (var seed in seeds)
    {
        var flight = ScreenPilot.FlyMission(number, seed);
        if (flight.Outcome == ScreenPilot.Outcome.Won) won++;
        (hit, fired) = (hit + flight.MissilesHit, fired + flight.MissilesFired);
        Console.WriteLine($"{plan.SceneName,-8} seed {seed,4}: {flight}");
    }
    if (won == 0) unwon++;
    Console.WriteLine($"{plan.SceneName,-8} won in {won} of {seeds.Length} tries; missiles {hit} hit of {fired} fired");
}
return unwon == 0 ? 0 : 1;

static int[] Missions(string arg)
{
    var ends = arg.Split('-').Select(int.Parse).ToArray();
    return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1).ToArray();
}
