using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.story;

namespace Velto.Game.scenes;

/// <summary>The tutorial's board: its panel shows only once a page is on it, never as an empty box.</summary>
public sealed class PageBoard : Behaviour
{
    public Howtoplay? tutorial;

    protected override void OnStart() => OnLateFrame();

    protected override void OnLateFrame()
    {
        if (GetComponent<Image>() is { } panel) panel.Enabled = tutorial is { i: >= 0 };
    }
}
