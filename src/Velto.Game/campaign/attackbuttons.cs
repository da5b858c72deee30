/*
 * Checks mission number i against the level held by levels: once at start, to hide an unlocked
 * mission's lock overlay, and again at each attack.
 */
using Velto.Engine.Scene;

namespace Velto.Game.campaign;

/// <summary>A mission button of the level map, or its lock overlay.</summary>
public sealed class attackbuttons : Behaviour
{
    public const string LockTag = "lockbtn";

    public int i;
    public SceneObject? levelmanager;

    protected override void OnStart()
    {
        levelmanager = Scene!.Find(levels.ObjectName);
        var screen = levelmanager?.GetComponent<levels>();
        if (screen is not null && screen.level >= i && Object.Tag == LockTag) Object.SetActive(false);
    }

    public void getinfo() => levelmanager?.GetComponent<levels>()?.info(i);

    public void attack()
    {
        Log.Debug("attack");
        var unlocked = levelmanager?.GetComponent<levels>()?.level ?? 0;
        // Mission 1 opens even at level 0, which also stands in for a missing level manager; at
        // level 3, mission 3 loads and 4 returns.
        if (unlocked < i && i != 1) return;
        Log.Debug("attack");
        Game.LoadScene(singleplayermanager.MissionScene(i));
    }
}
