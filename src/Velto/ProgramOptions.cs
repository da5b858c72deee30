using System.Globalization;

namespace Velto;

/// <summary>The command line of the program.</summary>
public sealed record ProgramOptions
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Velto [options]
          --scene NAME      start in scene NAME (default: the splash screen)
          --data-dir DIR    keep progress in DIR (default: $VELTO_DATA_DIR, else $XDG_DATA_HOME/velto)
          --seed N          seed the random draws with N, for a repeatable run
          --headless        run without a window
          --frames N        with --headless: run N frames of 1/60 s, then exit
          --help            show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--scene" => o with { Scene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--seed" => o with { Seed = Int(args[i], Value()) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(args[i], Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\"."),
            };
        }
        if (o.Frames < 0) throw new ArgumentException("--frames must be 0 or more.");
        return o;
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{option} needs a whole number, not \"{text}\".");
}
