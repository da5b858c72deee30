/*
 * Turns the argument list into an immutable record in two passes: a loop folds each option into a
 * new copy of the record, then a run of checks refuses values and combinations that cannot work.
 * The checks wait until the loop is over, so the order of options on the command line does not
 * matter to them. Each refusal is an ArgumentException, which the program's entry code prints as
 * one line before it exits with 2. Whether a scene exists or a folder can be used is left to the
 * caller.
 */
using System.Globalization;

namespace Velto;

/// <summary>The command line of the program.</summary>
public sealed record ProgramOptions
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Read anew for each instance, so runs without --seed draw differently; a given --seed
    /// replaces it, negative numbers included.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    public bool Headless { get; init; }
    /// <summary>
    /// The checks in Parse take 0 as "not given", so an explicit "--frames 0" counts the same as
    /// leaving the option out.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int BenchFrames { get; init; }
    public string? BenchScene { get; init; }
    public bool Help { get; init; }
    public bool DebugLog { get; init; }

    public const string Usage = """
        Usage: Velto [options]
          --scene NAME      start in scene NAME (default: the splash screen)
          --data-dir DIR    keep progress in DIR (default: $VELTO_DATA_DIR, else $XDG_DATA_HOME/velto)
          --seed N          seed the random draws with N, for a repeatable run
          --headless        run without a window (needs --frames)
          --frames N        run N frames, then exit (headless: frames of exactly 1/60 s)
          --screenshot FILE after the last frame of --frames, save the window as a PNG at FILE
          --bench-frames N  run N frames in the window without vsync, print the mean and 99th-percentile frame time
          --bench-scene NAME  with --bench-frames: count only the frames after scene NAME has loaded (a match
                            reached through the lobby), however long the way there takes
          --debug-log       print the debug log's trace lines too (what was hit, which mission started)
          --help            show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index onto the value, so the next turn does not read it as an
            // option. Whatever follows is taken: "--scene --headless" names a scene "--headless".
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // Arguments are evaluated left to right, so Int gets the option's name before Value()
            // moves i. With "--seed 7" at i = 0, it gets "--seed" and "7", i becomes 1, and the
            // loop goes on at 2. A repeated option keeps its last value.
            o = args[i] switch
            {
                "--scene" => o with { Scene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--seed" => o with { Seed = Int(args[i], Value()) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(args[i], Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--bench-frames" => o with { BenchFrames = Int(args[i], Value()) },
                "--bench-scene" => o with { BenchScene = Value() },
                "--debug-log" => o with { DebugLog = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\"."),
            };
        }
        if (o.Frames < 0 || o.BenchFrames < 0) throw new ArgumentException("--frames and --bench-frames must be 0 or more.");
        // Null passes and lets the caller fall back to the default folder; an empty string would
        // not trigger that fallback.
        if (o.DataDir is { Length: 0 }) throw new ArgumentException("--data-dir needs a folder, not an empty name.");
        if (o.Headless && o.Frames == 0)
            throw new ArgumentException("--headless needs --frames N: without a window nothing would end the run.");
        if (o.Headless && (o.Screenshot is not null || o.BenchFrames > 0))
            throw new ArgumentException("--screenshot and --bench-frames need the window; leave out --headless.");
        if (o.BenchScene is not null && o.BenchFrames == 0)
            throw new ArgumentException("--bench-scene needs --bench-frames N: the frames to count once the scene has loaded.");
        if (o.Screenshot is not null && o.Frames == 0 && o.BenchFrames == 0)
            throw new ArgumentException("--screenshot needs --frames N (or --bench-frames N) to know when to take it.");
        return o;
    }

    /// <summary>
    /// The invariant culture reads a number alike on every machine. A sign and surrounding spaces
    /// are accepted; "1.5", "1,000" and anything beyond the int range are refused.
    /// </summary>
    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{option} needs a whole number, not \"{text}\".");
}
