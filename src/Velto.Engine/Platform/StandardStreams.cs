namespace Velto.Engine.Platform;

/// <summary>
/// The program's stdout and stderr as they may be left: closed (&gt;&amp;-), or a pipe whose reader went
/// away. A line that cannot be written is dropped; it never ends the game.
/// </summary>
public static class StandardStreams
{
    /// <summary>Call first thing in the program, before any file is opened or any line written.</summary>
    public static void Guard()
    {
        if (Posix.Available) Posix.FillClosedStandardStreams();
        Console.SetOut(new DroppingWriter(Console.Out));
        Console.SetError(new DroppingWriter(Console.Error));
    }

    private sealed class DroppingWriter(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Try(() => inner.Write(value));

        public override void Write(string? value) => Try(() => inner.Write(value));

        public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

        public override void Flush() => Try(inner.Flush);

        private static void Try(Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
