using System.Globalization;
using Velto.Bench.Match;

// soak [minutes]: back-to-back matches of three until the time is up; frame [seconds]: the master's frame and
// each client's traffic; hud [seconds a round] [rounds]: the match HUD's live parts beside the same match without them;
// bots [seconds] FILE: two players waiting in a room for a third at a real window.
var mode = args.Length > 0 ? args[0] : "frame";
var amount = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : mode == "soak" ? 10 : 30;
return mode switch
{
    "soak" => MatchSoak.Run(TimeSpan.FromMinutes(amount)),
    "frame" => MatchFrame.Run(TimeSpan.FromSeconds(amount)),
    "hud" => MatchHud.Run(TimeSpan.FromSeconds(amount), args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4),
    "bots" when args.Length > 2 => MatchBots.Run(TimeSpan.FromSeconds(amount), args[2]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velto.Bench.Match soak [minutes] | frame [seconds] | hud [seconds] [rounds] | bots SECONDS FILE");
    return 2;
}
