/*
 * Runs Velto.dll in a separate dotnet process and judges it by its exit code and stderr. The
 * refusal cases come from a static table with placeholders for paths; Fill puts in the paths of
 * the test's own temporary folder, and Run starts the program, waits and returns the result. The
 * signal test starts its process itself, because it has to act while the program is still running.
 * The constructor makes the folder with one plain file in it, and Dispose removes both.
 */
using System.Runtime.InteropServices;
using System.Diagnostics;

namespace Velto.Tests;

/// <summary>
/// The program as a player starts it, with what they may get wrong and what the machine may lack: each
/// case is one clear line on stderr, a non-zero exit and never a stack trace.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velto-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_root);
        System.IO.File.WriteAllText(AFile, "not a folder");
    }

    /// <summary>
    /// A plain file where the program expects a folder, or the parent of one, so that making or
    /// writing the path fails.
    /// </summary>
    private string AFile => Path.Combine(_root, "file");
    /// <summary>
    /// Only a path: the test does not create this folder, so the program has to.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The table is static and is read without a test instance, so it cannot name the temporary
    /// folder and uses {file} and {root}. In these rows exit code 2 goes with options that are
    /// wrong in themselves, and 1 with a path or display that cannot be used.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        { "unknown scene", ["--scene", "nosuch", "--headless", "--frames", "1"], 2, "There is no scene \"nosuch\". The scenes are: splash, intro, menu," },
        { "empty data folder", ["--data-dir", "", "--headless", "--frames", "1"], 2, "--data-dir needs a folder" },
        { "headless without frames", ["--headless"], 2, "--headless needs --frames N" },
        { "data folder is a file", ["--data-dir", "{file}", "--headless", "--frames", "1"], 1, "\"{file}\" is a file, not a folder" },
        { "data folder under a file", ["--data-dir", "{file}/velto", "--headless", "--frames", "1"], 1, "the folder \"{file}/velto\" cannot be made" },
        { "screenshot under a file", ["--frames", "1", "--screenshot", "{file}/shot.png"], 1, "Cannot save the screenshot: \"{file}/shot.png\" cannot be written" },
        { "screenshot into a folder", ["--frames", "1", "--screenshot", "{root}"], 1, "must end in .png" },
        { "no display", ["--frames", "1", "DISPLAY="], 1, "there is no display (DISPLAY is not set). Run it under a virtual display (xvfb-run" },
        { "unreachable display", ["--frames", "1", "DISPLAY=:4711"], 1, "the display \":4711\" cannot be reached" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Refusal_IsOneClearLine_WithANonZeroExit(string what, string[] args, int code, string line)
    {
        var (exit, stderr) = Run(args.Select(Fill).ToArray());
        // Assert.True is used for its message: a wrong exit code then shows the case and what the
        // program wrote.
        Assert.True(code == exit, $"{what}: exit {exit}, stderr: {stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may appear, so ordinary log output before the refusal would fail the
        // case too.
        Assert.Single(lines);
        Assert.Contains(Fill(line), lines[0]);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void HeadlessRun_WithFrames_RunsAndExitsCleanly()
    {
        var (exit, stderr) = Run(["--headless", "--frames", "3", "--data-dir", Data]);
        Assert.Equal(0, exit);
        Assert.Contains("Loaded scene \"splash\"", stderr);
    }

    /// <summary>
    /// These are the POSIX numbers of SIGTERM (15) and SIGINT (2).
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public void AStopSignal_EndsAHeadlessRun_AsItsOwnQuitDoes(int signal)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // With so many frames the run does not end by itself within the test's time, so an exit
        // must come from the signal.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velto.dll"), "--headless", "--frames", "100000000", "--data-dir", Data })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        // The signal must wait until the program is up, which this log line shows. The loop also
        // ends on null, when stderr closes because the program died early.
        while (process.StandardError.ReadLine() is { } line && !line.Contains("Loaded scene")) { }
        // Started only after the loop, as a StreamReader allows one read at a time. It keeps the
        // pipe from filling up and gathers the text for the failure message.
        var stderr = process.StandardError.ReadToEndAsync();

        Assert.Equal(0, kill(process.Id, signal));
        // A program that ignores the signal is killed after 20 s, so it does not outlive the test;
        // its exit code is then not 0 and the assertion fails.
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill(entireProcessTree: true);

        Assert.True(process.HasExited && process.ExitCode == 0, $"exit {(process.HasExited ? process.ExitCode : -1)}: {stderr.Result}");
    }

    /// <summary>
    /// Process.Kill sends SIGKILL, which a program cannot handle, so other signals have to go
    /// through libc.
    /// </summary>
    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    private string Fill(string text) => text.Replace("{file}", AFile).Replace("{root}", _root);

    // "NAME=VALUE" sets (or with no value clears) a variable for the run; a data folder is added unless given.
    private (int Exit, string Stderr) Run(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velto.dll"));
        foreach (var a in args)
        {
            // "DISPLAY=:4711" sets the variable to ":4711" for the child process only and is not
            // passed on as an argument.
            if (a.StartsWith("DISPLAY=", StringComparison.Ordinal)) start.Environment["DISPLAY"] = a["DISPLAY=".Length..];
            else start.ArgumentList.Add(a);
        }
        // Keeps a run away from the folder the program would choose by itself. The empty-folder
        // case does contain "--data-dir", so its empty value reaches the program unchanged.
        if (!args.Contains("--data-dir")) { start.ArgumentList.Add("--data-dir"); start.ArgumentList.Add(Data); }
        using var process = Process.Start(start)!;
        // Both pipes are drained before the wait; a program blocked on a full pipe would never
        // exit and would look like a timeout.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within 60 s.");
        }
        return (process.ExitCode, stderr.Result);
    }
}
