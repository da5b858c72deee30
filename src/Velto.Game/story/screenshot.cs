using System.Globalization;
using Velto.Engine.Platform;
using Velto.Engine.Scene;
using Velto.Game.scenes;

namespace Velto.Game.story;

/// <summary>The screenshot button: saves the screen at eight times its size under the working directory.</summary>
public sealed class screenshot : Behaviour
{
    public const int SizeMultiplier = 8;
    public const string SavedText = "Saved ";
    public const string FailedText = "The screenshot could not be saved";

    /// <summary>Where the player hears that the file is written; none keeps it to the log.</summary>
    public ScreenNotice? notice;

    /// <summary>The file name for a local time; two shots in one second share it and the second replaces the first.</summary>
    public static string FileName(DateTime localTime) =>
        "Screenshot_" + localTime.ToString("dd-MM-yyyy-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    public void ss()
    {
        var folder = DataFolder.CurrentDirectory + "/Screenshots/";
        var name = FileName(DateTime.Now);
        var path = folder + name;
        try
        {
            if (!Data.DirectoryExists(folder)) Data.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the screenshots folder \"{folder}\": {e.Message}");
            return;
        }
        if (Screen.Capture(path, SizeMultiplier, ok => Tell(ok, name))) Log.Info(path);
        else Log.Warning($"No screenshot was saved to \"{path}\": screenshots need the game's window.");
    }

    // The file is written a moment after the press, perhaps after the screen has gone.
    private void Tell(bool ok, string name)
    {
        if (notice is not { IsAlive: true } n) return;
        n.show(ok ? SavedText + name : FailedText, ok ? ScreenKit.Good : ScreenKit.Warn);
    }
}
