using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;

namespace Velto.Game.campaign;

/// <summary>The mission carousel: one mission panel at a time, next and previous, and "Attack" or "Locked".</summary>
public sealed class singleplayermanager : Behaviour
{
    public const int Missions = 10;

    public int currentlevel;
    public List<SceneObject> levelobjects = new();
    public int i;
    public SceneObject? levelmanager;
    public Text? attacktext;
    public SceneObject? prevbnt;
    public SceneObject? nxtbtn;

    /// <summary>The scene of a mission: "level" and its number.</summary>
    public static string MissionScene(int mission) => "level" + mission.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        levelmanager = Scene!.Find(levels.ObjectName);
        var unlocked = levelmanager?.GetComponent<levels>()?.level ?? 1;
        i = unlocked;
        // A stored 0 or a level past the last panel still opens on a panel that exists.
        currentlevel = Math.Clamp(unlocked, 1, Math.Max(1, levelobjects.Count));
        Show(currentlevel - 1);
    }

    protected override void OnFrame()
    {
        if (attacktext is not null) attacktext.Value = i < currentlevel ? "Locked" : "Attack";
        nxtbtn?.SetActive(currentlevel < Math.Min(Missions, levelobjects.Count));
        prevbnt?.SetActive(currentlevel > 1);
    }

    public void next()
    {
        if (currentlevel >= levelobjects.Count) return;
        Show(currentlevel);
        currentlevel++;
    }

    public void prev()
    {
        if (currentlevel <= 1) return;
        Show(currentlevel - 2);
        currentlevel--;
    }

    public void attack()
    {
        if (i >= currentlevel) Game.LoadScene(MissionScene(currentlevel));
    }

    public void dissconnect()
    {
        Services.TryGet<RoomsService>()?.Disconnect();
        Game.LoadScene("menu");
    }

    private void Show(int position)
    {
        foreach (var panel in levelobjects) panel.SetActive(false);
        if (position >= 0 && position < levelobjects.Count) levelobjects[position].SetActive(true);
    }
}
