namespace Velto.Bench;

/// <summary>
/// Runs contenders in turn, round after round in one process, so a busy moment of the shared machine lands
/// on one round of each rather than on one contender; prints every round after the warm-up ones, then medians
/// and spreads.
/// </summary>
internal static class Rounds
{
    // Until the runtime has recompiled the hot code optimised, a frame costs two to four times as much.
    private const int WarmRounds = 4;

    /// <summary>One contender: a name and a run that returns milliseconds per unit of each kind of work.</summary>
    public readonly record struct Contender(string Name, Func<double[]> Run);

    /// <summary>
    /// Medians per contender, in the order given, of each kind of work named in <paramref name="kinds"/>; the
    /// first contender is compared to each other one.
    /// </summary>
    public static double[][] Compare(string title, int rounds, string[] kinds, params Contender[] contenders)
    {
        for (var r = 0; r < WarmRounds; r++)
            foreach (var contender in contenders) contender.Run();
        var figures = new double[kinds.Length, contenders.Length][];
        for (var k = 0; k < kinds.Length; k++)
        for (var c = 0; c < contenders.Length; c++) figures[k, c] = new double[rounds];
        for (var r = 0; r < rounds; r++)
            for (var c = 0; c < contenders.Length; c++)
            {
                var run = contenders[c].Run();
                for (var k = 0; k < kinds.Length; k++) figures[k, c][r] = run[k];
            }
        var medians = new double[kinds.Length][];
        for (var k = 0; k < kinds.Length; k++)
            medians[k] = Report($"{title} {kinds[k]}", rounds, contenders, Enumerable.Range(0, contenders.Length).Select(c => figures[k, c]).ToArray());
        return medians;
    }

    private static double[] Report(string title, int rounds, Contender[] contenders, double[][] figures)
    {
        for (var r = 0; r < rounds; r++)
            Console.WriteLine($"{title} round {r + 1}: " + string.Join(", ", contenders.Select((x, c) => $"{x.Name} {figures[c][r]:F4} ms")));
        var medians = figures.Select(Median).ToArray();
        for (var c = 0; c < contenders.Length; c++)
            Console.WriteLine($"{title} {contenders[c].Name}: median {medians[c]:F4} ms, spread {figures[c].Min():F4}-{figures[c].Max():F4} ms");
        for (var c = 1; c < contenders.Length; c++)
        {
            var ratios = Enumerable.Range(0, rounds).Select(r => figures[0][r] / figures[c][r]).ToArray();
            Console.WriteLine($"{title} {contenders[0].Name}/{contenders[c].Name}: median {Median(ratios):F3}x, spread {ratios.Min():F3}-{ratios.Max():F3}x");
        }
        return medians;
    }

    /// <summary>Milliseconds of the thread's processor time per unit over <paramref name="units"/> calls of <paramref name="work"/>.</summary>
    public static double Time(int units, Action work)
    {
        var start = ThreadClock.Milliseconds();
        for (var i = 0; i < units; i++) work();
        return (ThreadClock.Milliseconds() - start) / units;
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
