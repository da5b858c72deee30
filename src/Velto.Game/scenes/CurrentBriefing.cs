using Velto.Engine.Scene;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>Opens the menu on the briefing of the mission the carousel shows, so the panel beside it is never empty.</summary>
public sealed class CurrentBriefing : Behaviour
{
    public levels? manager;
    public singleplayermanager? carousel;

    // After the level manager and the carousel have read the unlocked level: both are made before it.
    protected override void OnStart()
    {
        if (manager is not null && carousel is not null) manager.info(carousel.currentlevel);
    }
}
