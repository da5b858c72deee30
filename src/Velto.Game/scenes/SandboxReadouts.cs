using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>The HUD's counters where no mission controller runs (the battle test): enemies and team-mates left.</summary>
public sealed class SandboxReadouts : Behaviour
{
    public Text? enemiesleft;
    public Text? teamleft;

    private ShownNumber _enemies;
    private ShownNumber _team;

    protected override void OnLateFrame()
    {
        _enemies.Show(enemiesleft, "Enemies =", Scene!.CountWithTag("enemy"));
        _team.Show(teamleft, "Team =", Scene!.CountWithTag("friend"));
    }
}
