using System.Globalization;
using Velto.Engine.Platform;
using Velto.Engine.Scene;

namespace Velto.Game.story;

/// <summary>The screenshot button: saves the screen at eight times its size under the working directory.</summary>
public sealed class screenshot : Behaviour
{
    public const int SizeMultiplier = 8;

    /// <summary>The file name for a local time; two shots in one second share it and the second replaces the first.</summary>
    public static string FileName(DateTime localTime) =>
        "Screenshot_" + localTime.ToString("dd-MM-yyyy-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    public void ss()
    {
        var folder = DataFolder.CurrentDirectory + "/Screenshots/";
        var path = folder + FileName(DateTime.Now);
        try
        {
            if (!Data.DirectoryExists(folder)) Data.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the screenshots folder \"{folder}\": {e.Message}");
            return;
        }
        if (Screen.Capture(path, SizeMultiplier)) Log.Info(path);
        else Log.Warning($"No screenshot was saved to \"{path}\": screenshots need the game's window.");
    }
}
