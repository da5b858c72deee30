using Velto.Engine.Scene;

namespace Velto.Game.story;

/// <summary>The menu's drop-down panel with its map and briefing toggles.</summary>
public sealed class menu1 : Behaviour
{
    public SceneObject? panel;
    public SceneObject? btn2;
    public SceneObject? btn1;
    public SceneObject? mappannel;
    public SceneObject? briefs;

    public void drop()
    {
        panel?.SetActive(true);
        btn1?.SetActive(false);
        btn2?.SetActive(true);
    }

    public void up()
    {
        panel?.SetActive(false);
        btn1?.SetActive(true);
        btn2?.SetActive(false);
    }

    public void map()
    {
        Toggle(mappannel);
        briefs?.SetActive(false);
    }

    public void brief()
    {
        mappannel?.SetActive(false);
        Toggle(briefs);
    }

    /// <summary>Back to the carousel: the map and the briefing close.</summary>
    public void carousel()
    {
        mappannel?.SetActive(false);
        briefs?.SetActive(false);
    }

    // A panel under a hidden parent counts as off, so it is switched on.
    private static void Toggle(SceneObject? target) => target?.SetActive(!target.ActiveInHierarchy);
}
