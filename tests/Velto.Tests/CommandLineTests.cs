/*
 * Starts Velto.dll through dotnet as a separate process and judges it from outside, by exit code,
 * stderr and the files it leaves. Most runs go through Run, which takes arguments and environment
 * variables in one list and waits for the end; tests that need shell redirection, a signal, a
 * second copy or a system call trace start the process themselves. Each test has its own temporary
 * root, with the data folder below it, and Dispose deletes the lot. The tests lean on Unix tools
 * such as sh, mount and libc calls, and some return early where a tool or a permission is lacking.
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
    /// <summary>
    /// A new GUID for each test instance keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velto-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes the root and one plain file, but not the data folder: the program has to make that
    /// itself, and tests that need it beforehand create it.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(_root);
        System.IO.File.WriteAllText(AFile, "not a folder");
    }

    private string AFile => Path.Combine(_root, "file");
    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each row holds a label for failure messages, the arguments for Run, the exit code and a part
    /// of the expected line. In these rows 2 answers a command line that is wrong in itself, and 1
    /// a path, display or environment that cannot be used. The rows are static while the root
    /// differs for each test, so {file} and {root} are filled in later. In the last row a real line
    /// break in the argument must come back as a backslash and an n, or the message would split in
    /// two.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        { "unknown scene", ["--scene", "nosuch", "--headless", "--frames", "1"], 2, "There is no scene \"nosuch\". The scenes are: splash, intro, menu," },
        { "empty data folder", ["--data-dir", "", "--headless", "--frames", "1"], 2, "--data-dir needs a folder" },
        { "headless without frames", ["--headless"], 2, "--headless needs --frames N" },
        { "bench scene without bench frames", ["--bench-scene", "multiplayerscene", "--frames", "1"], 2, "--bench-scene needs --bench-frames N" },
        { "unknown bench scene", ["--bench-scene", "nosuch", "--bench-frames", "10"], 2, "There is no scene \"nosuch\"." },
        { "data folder is a file", ["--data-dir", "{file}", "--headless", "--frames", "1"], 1, "\"{file}\" is a file, not a folder" },
        { "data folder under a file", ["--data-dir", "{file}/velto", "--headless", "--frames", "1"], 1, "the folder \"{file}/velto\" cannot be made" },
        { "screenshot under a file", ["--frames", "1", "--screenshot", "{file}/shot.png"], 1, "Cannot save the screenshot: \"{file}/shot.png\" cannot be written" },
        { "screenshot into a folder", ["--frames", "1", "--screenshot", "{root}"], 1, "must end in .png" },
        { "no display", ["--frames", "1", "DISPLAY="], 1, "there is no display (DISPLAY is not set). Run it under a virtual display (xvfb-run" },
        { "unreachable display", ["--frames", "1", "DISPLAY=:4711"], 1, "the display \":4711\" cannot be reached" },
        { "missing home", ["--headless", "--frames", "1", "HOME=/nonexistent", "XDG_DATA_HOME=", "VELTO_DATA_DIR=", "--no-data-dir"], 1,
            "there is no home folder to keep it in (HOME is \"/nonexistent\"), and neither VELTO_DATA_DIR nor XDG_DATA_HOME is set" },
        { "home under /proc", ["--headless", "--frames", "1", "HOME=/proc/self/nothing", "XDG_DATA_HOME=", "VELTO_DATA_DIR=", "--no-data-dir"], 1,
            "neither VELTO_DATA_DIR nor XDG_DATA_HOME is set" },
        { "relative data variable", ["--headless", "--frames", "1", "VELTO_DATA_DIR=here", "--no-data-dir"], 1, "VELTO_DATA_DIR is \"here\", not a full path" },
        { "a line break in a scene name", ["--scene", "x\nerror: forged", "--headless", "--frames", "1"], 2, "There is no scene \"x\\nerror: forged\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Refusal_IsOneClearLine_WithANonZeroExit(string what, string[] args, int code, string line)
    {
        // The arguments and the expected text go through the same Fill, so both name this test's
        // own paths.
        var (exit, stderr) = Run(args.Select(Fill).ToArray());
        // Assert.True is used for its message: a bare comparison of exit codes would tell neither
        // the case nor what the program printed.
        Assert.True(code == exit, $"{what}: exit {exit}, stderr: {stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(Fill(line), lines[0]);
        Assert.DoesNotContain("   at ", stderr);
        // Progress never lands in the folder the game was started from.
        Assert.False(Directory.Exists(Path.Combine(_root, ".local")), what);
    }

    /// <summary>
    /// In sh, "&gt;&amp;-" closes stdout and "2&gt;&amp;-" closes stderr before the program starts,
    /// so it has no such stream at all, which differs from one that is redirected. "exec" puts the
    /// program in the shell's place, so the exit code read below is the program's own.
    /// </summary>
    [Theory]
    [InlineData("exec {velto} --headless --frames 3 --scene shop --data-dir {data} 2>&-")]
    [InlineData("exec {velto} --headless --frames 3 --scene shop --data-dir {data} >&- 2>&-")]
    [InlineData("exec {velto} --help >&-")]
    public void ClosedStandardStreams_AreDropped_AndTheRunEndsCleanly(string command)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command.Replace("{velto}", "dotnet " + Path.Combine(AppContext.BaseDirectory, "Velto.dll")).Replace("{data}", Data));
        using var process = Process.Start(start)!;
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, process.ExitCode);
        // Only the commands that run the shop scene have a data folder to look at; the one with
        // --help just has to exit with 0.
        if (command.Contains("shop")) Assert.Equal("0", System.IO.File.ReadAllText(Path.Combine(Data, "cc.txt")));
    }

    /// <summary>
    /// printf turns \377 into the byte 0xFF, which never occurs in valid UTF-8. The shell has to
    /// make the name, since a .NET string passed as an argument would be encoded as UTF-8 and could
    /// not carry that byte.
    /// </summary>
    [Theory]
    [InlineData("exec {velto} --headless --frames 1 --data-dir \"{root}/$(printf 'bad\\377name')\"")]
    [InlineData("VELTO_DATA_DIR=\"{root}/$(printf 'bad\\377name')\" exec {velto} --headless --frames 1")]
    public void ADataFolderNameThatIsNotUtf8_IsRefusedInOneLine_NotChangedIntoAnother(string command)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command.Replace("{velto}", "dotnet " + Path.Combine(AppContext.BaseDirectory, "Velto.dll")).Replace("{root}", _root));
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("holds bytes that are not UTF-8", Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The root still holds nothing but the file from the constructor, so no folder was made
        // under a changed spelling of the name.
        Assert.Equal(["file"], Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
    }

    /// <summary>
    /// Which copy gets the folder first is left open: the test waits for either to exit and treats
    /// that one as refused and the other as the holder.
    /// </summary>
    [Fact]
    public async Task TwoCopiesStartedAtOnce_OnOneFolder_TheSecondSaysWhoHoldsItAndExits1()
    {
        var copies = Enumerable.Range(0, 2).Select(_ => StartLong(Data)).ToArray();
        try
        {
            var exits = copies.Select(c => c.Process.WaitForExitAsync()).ToArray();
            // Ends at the first exit or after 60 seconds. On a timeout no exit task is complete,
            // FindIndex gives -1 and the next assertion fails with its message.
            await Task.WhenAny(Task.WhenAny(exits), Task.Delay(TimeSpan.FromSeconds(60)));
            var ended = Array.FindIndex(exits, e => e.IsCompleted);
            Assert.True(ended >= 0, "neither copy refused the folder");
            // With two copies, 1 - ended is the index of the other: if copy 1 ended, copy 0 holds
            // the folder.
            var (refused, holder) = (copies[ended], copies[1 - ended]);
            Assert.Equal(1, refused.Process.ExitCode);
            var line = Assert.Single((await refused.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"The data folder \"{Data}\" is in use by another copy of Velto (process {holder.Process.Id})", line);
            Assert.False(holder.Process.HasExited);
        }
        finally
        {
            // The holder would otherwise run on for its hundred million frames, also after a
            // failed assertion.
            foreach (var c in copies) if (!c.Process.HasExited) c.Process.Kill();
        }
    }

    [Fact]
    public void OnAReadOnlyFolder_TheGamePlaysFromMemory_AndItsEndNamesTheChangesLost()
    {
        Directory.CreateDirectory(Data);
        System.IO.File.WriteAllText(Path.Combine(Data, "cc.txt"), "5");
        // A read-only bind mount, which even root cannot write; where mounting is not allowed there is nothing to see.
        if (Shell($"mount --bind '{Data}' '{Data}' && mount -o remount,bind,ro '{Data}'") != 0) return;
        try
        {
            var (exit, stderr) = Run(["--headless", "--frames", "3", "--scene", "shop"]);
            // The run plays all its frames, yet the exit code is 1, because a change was lost.
            Assert.Equal(1, exit);
            Assert.Contains("error: Could not write progress file \"/gems.txt\"", stderr);
            Assert.EndsWith("they are lost as the game ends.", stderr.TrimEnd());
            Assert.Contains("1 change could not be saved: /gems.txt. The data folder", stderr);
        }
        finally
        {
            // This must come before Dispose, whose recursive delete would fail on a folder still
            // mounted read-only.
            Shell($"umount -l '{Data}'");
        }
    }

    /// <summary>
    /// Runs one command in sh and returns its exit code. The output is kept off the test's console
    /// and not read, so this suits commands that print little.
    /// </summary>
    private static int Shell(string command)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    [Fact]
    public void AFifoAsAProgressFile_IsRefusedAtOnce_AndTheRunEnds()
    {
        Directory.CreateDirectory(Data);
        // The mode is octal 600, read and write for the owner, so a refusal cannot come from
        // missing permissions. mkfifo returns 0 when the FIFO was made.
        foreach (var name in new[] { "cc.txt", "progress.journal", "identitylogin.txt" })
            Assert.Equal(0, mkfifo(Path.Combine(Data, name), 0b110_000_000));
        var clock = Stopwatch.StartNew();
        var (exit, stderr) = Run(["--headless", "--frames", "3", "--scene", "shop"]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("Could not read progress file \"/cc.txt\": it is not a regular file", stderr);
        // A blocked open waits for a writer that never comes; only the program's own start-up is left.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"{clock.Elapsed}");
    }

    [Fact]
    public void HeadlessRun_WithFrames_RunsAndExitsCleanly()
    {
        var (exit, stderr) = Run(["--headless", "--frames", "3", "--data-dir", Data]);
        Assert.Equal(0, exit);
        // No scene is named here, so this also fixes splash as the scene a plain run starts with.
        Assert.Contains("Loaded scene \"splash\"", stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMissionsTraceLines_ReachTheConsoleOnlyWithDebugLog(bool asked)
    {
        string[] args = ["--headless", "--frames", "3", "--data-dir", Data, "--scene", "level1"];
        var (exit, stderr) = Run(asked ? [.. args, "--debug-log"] : args);
        Assert.Equal(0, exit);
        var lines = stderr.Split('\n', StringSplitOptions.TrimEntries);
        // The mission controller writes its mission's number as it starts.
        Assert.Equal(asked, lines.Contains("1"));
        Assert.Contains("Loaded scene \"level1\"", stderr);
    }

    /// <summary>
    /// On Linux these numbers are SIGTERM, SIGINT and SIGHUP. The frame count is far too high to be
    /// reached in the test, so an exit with 0 has to come from the signal.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void AStopSignal_EndsAHeadlessRun_AsItsOwnQuitDoes(int signal)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velto.dll"), "--headless", "--frames", "100000000", "--data-dir", Data })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        // Waits until the scene is loaded, so that the signal meets a running game and not the
        // runtime's start-up. A null line means that stderr was closed, and ends the loop too.
        while (process.StandardError.ReadLine() is { } line && !line.Contains("Loaded scene")) { }
        // The rest of stderr is drained in the background, so that a full pipe cannot hold up the
        // program as it ends.
        var stderr = process.StandardError.ReadToEndAsync();

        Assert.Equal(0, kill(process.Id, signal));
        // A run that ignores the signal is killed after 20 seconds; it then has no exit code of 0,
        // and the assertion below fails.
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill(entireProcessTree: true);

        Assert.True(process.HasExited && process.ExitCode == 0, $"exit {(process.HasExited ? process.ExitCode : -1)}: {stderr.Result}");
    }

    /// <summary>
    /// A rename is sure to survive a crash only once the folder holding the name is synced. The
    /// test therefore traces the system calls and expects the thread that renamed cc.txt to open
    /// the data folder and fsync it straight after.
    /// </summary>
    [Fact]
    public void AfterEachRename_TheDataFolderItselfReachesTheDisk()
    {
        var trace = Path.Combine(_root, "trace");
        var start = new ProcessStartInfo("strace") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=rename,renameat,renameat2,openat,fsync", "-o", trace,
                     "dotnet", Path.Combine(AppContext.BaseDirectory, "Velto.dll"), "--headless", "--frames", "3", "--scene", "shop", "--data-dir", Data })
            start.ArgumentList.Add(a);
        Process? process;
        try { process = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { return; } // no strace on this machine
        using (process!)
        {
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        // The calls of the thread that renamed, in its order; other threads' calls fall between them.
        // "TID CALL", the thread id padded to a width of its own.
        var lines = System.IO.File.ReadAllLines(trace).Select(l => l.Split(' ', 2, StringSplitOptions.TrimEntries)).Where(p => p.Length == 2).ToArray();
        // The closing quote in the pattern makes the path end at cc.txt, so a longer name that
        // begins the same way does not match.
        var rename = Array.FindIndex(lines, l => l[1].StartsWith("rename", StringComparison.Ordinal) && l[1].Contains(Data + "/cc.txt\""));
        Assert.True(rename >= 0, "cc.txt was never renamed into place");
        var thread = lines[rename][0];
        // The rename may itself be split, so its "resumed" line is skipped. Three calls are enough
        // for the longest case: an openat, its resumed half, and the fsync.
        var calls = lines.Skip(rename + 1).Where(l => l[0] == thread).Select(l => l[1]).SkipWhile(c => c.StartsWith("<... rename", StringComparison.Ordinal)).Take(3).ToArray();
        Assert.StartsWith($"openat(AT_FDCWD, \"{Data}\", O_RDONLY|O_CLOEXEC|O_DIRECTORY", calls[0]);
        // An answer that another thread interrupted comes on a line of its own: "<... openat resumed>) = 75".
        var opened = calls[0].Contains("unfinished") ? calls[1] : calls[0];
        // Takes what follows the last "= ", the descriptor openat returned: "= 75" gives "75", and
        // the sync must then start with "fsync(75)".
        var fd = opened[(opened.LastIndexOf("= ", StringComparison.Ordinal) + 2)..];
        // The fsync is the second call when openat fitted on one line, and the third when it was
        // split in two.
        Assert.StartsWith($"fsync({fd})", calls[opened == calls[0] ? 1 : 2]);
    }

    /// <summary>
    /// Despite its name it sends any signal number given; 0 means that the signal was sent.
    /// </summary>
    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern int mkfifo(string path, int mode);

    /// <summary>
    /// Starts a run that lasts until it is stopped, and leaves stopping it to the caller. Both
    /// streams are read from the start, since a full pipe would block the program; the stderr task
    /// completes only when that stream closes, so await it only for a copy that has ended.
    /// </summary>
    private static (Process Process, Task<string> Stderr) StartLong(string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velto.dll"), "--headless", "--frames", "100000000", "--data-dir", data })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        return (process, process.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// For example, "{file}/velto" becomes a path below a plain file, where no folder can be made.
    /// Text without a placeholder comes back unchanged.
    /// </summary>
    private string Fill(string text) => text.Replace("{file}", AFile).Replace("{root}", _root);

    // "NAME=VALUE" sets (or with no value clears) a variable for the run; a data folder is added unless
    // given or "--no-data-dir" is. The run starts in the test's own folder.
    private (int Exit, string Stderr) Run(string[] args)
    {
        // With the root as working folder, a stray relative path would show up there and not among
        // the test binaries.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = _root };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velto.dll"));
        foreach (var a in args)
        {
            var equals = a.IndexOf('=');
            // Only capitals and underscores may stand before the first "=", so options are never
            // taken for variables. The equals > 0 test is needed because All is true for an empty
            // name.
            if (equals > 0 && a[..equals].All(c => char.IsAsciiLetterUpper(c) || c == '_'))
            {
                // "DISPLAY=:4711" sets the variable to ":4711", while "DISPLAY=" removes it, so
                // the program sees it as unset and not as empty.
                if (equals + 1 < a.Length) start.Environment[a[..equals]] = a[(equals + 1)..];
                else start.Environment.Remove(a[..equals]);
            }
            else if (a != "--no-data-dir") start.ArgumentList.Add(a);
        }
        // "--no-data-dir" is a word for this helper alone: it was left out of the arguments above
        // and only stops the default folder from being added here.
        if (!args.Contains("--data-dir") && !args.Contains("--no-data-dir")) { start.ArgumentList.Add("--data-dir"); start.ArgumentList.Add(Data); }
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; waiting first could deadlock once a
        // pipe is full.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole process tree is killed, so that no child keeps running or holds files in
            // the root when Dispose deletes it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within 60 s.");
        }
        return (process.ExitCode, stderr.Result);
    }
}
