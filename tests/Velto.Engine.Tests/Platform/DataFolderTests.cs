/*
 * Checks how DataFolder picks its default path, refuses a path it cannot use as a folder, and
 * joins file names to its own path. The default is tested through an injected variable lookup, so
 * the real environment stays untouched; the other tests work on uniquely named entries in the temp
 * folder and delete them at the end.
 */
using Velto.Engine.Platform;

namespace Velto.Engine.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData("/override", "/xdg", "/override")]
    [InlineData(null, "/xdg", "/xdg/velto")]
    [InlineData(null, "relative/ignored", "~/.local/share/velto")]
    [InlineData(null, null, "~/.local/share/velto")]
    public void DefaultPath_PrefersTheOverrideThenXdgThenHome(string? veltoDir, string? xdg, string expected)
    {
        // On other systems the cases return early and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["VELTO_DATA_DIR"] = veltoDir, ["XDG_DATA_HOME"] = xdg };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The "~" in the test data only marks the home folder and is expanded here, not by
        // DataFolder.
        Assert.Equal(expected.Replace("~", home), DataFolder.DefaultPath(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void FolderThatCannotBeHad_IsRefusedWithTheReasonAndThePlace()
    {
        var file = Path.Combine(Path.GetTempPath(), "velto-df-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            var inPlace = Assert.Throws<DataFolderException>(() => new DataFolder(file));
            Assert.Contains($"\"{file}\" is a file", inPlace.Message);
            // A folder cannot be created beneath a regular file, so this path fails at creation,
            // with a different message from the one above.
            var under = Assert.Throws<DataFolderException>(() => new DataFolder(file + "/velto"));
            Assert.Contains($"\"{file}/velto\" cannot be made", under.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Names_AreAppendedToTheFolderPath()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velto-df-" + Guid.NewGuid().ToString("N")) + "/";
        var folder = new DataFolder(dir);
        // The folder ends in a slash and the name starts with one, yet a single slash must join
        // them.
        Assert.Equal(dir.TrimEnd('/') + "/cc.txt", folder.PathOf("/cc.txt"));
        folder.WriteText("/cc.txt", "5");
        Assert.Equal(new[] { "cc.txt" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Directory.Delete(dir, true);
    }
}
