using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Game.progress;

namespace Velto.Game.campaign;

/// <summary>
/// The level-select screen on "level manager": reads the unlocked level once, switches between the
/// single-player and play-with-friends panels, shows a mission's information, opens the shop and quits.
/// </summary>
public sealed class levels : Behaviour
{
    public const string ObjectName = "level manager";

    public string path = "";
    public int level;
    public List<SceneObject> levelobjects = new();
    public SceneObject? hidepanel1;
    public SceneObject? hidepanel2;

    protected override void OnStart()
    {
        path = Data.PathOf(ProgressFiles.Level);
        var files = this.Progress();
        files.Ensure(ProgressFiles.Level, "1");
        level = files.ReadNumber(ProgressFiles.Level);
        Log.Debug(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        playsingle();
    }

    protected override void OnFrame()
    {
        // A 0 comes only from a mission's default; the next visit reads 1.
        if (level == 0) this.Progress().WriteNumber(ProgressFiles.Level, 1);
    }

    public void playsingle()
    {
        if (Services.TryGet<RoomsService>() is { InRoom: true } rooms) rooms.LeaveRoom();
        hidepanel1?.SetActive(false);
        hidepanel2?.SetActive(true);
    }

    public void playwithfriedns()
    {
        hidepanel1?.SetActive(true);
        hidepanel2?.SetActive(false);
    }

    public void info(int j)
    {
        foreach (var o in levelobjects) o.SetActive(false);
        if (j >= 0 && j < levelobjects.Count) levelobjects[j].SetActive(true);
        Log.Debug(j.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void shop() => Game.LoadScene("shop");

    public void Quit() => Game.Quit();
}
