using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>On the ship container: hides the ship's own interface while the ship waits to come back.</summary>
public sealed class multiplayerrrspawn : Behaviour
{
    public const float RespawnSeconds = 5f;

    public SceneObject? canvas;

    public void respawn()
    {
        canvas?.SetActive(false);
        StartSequence(ShowAgain());
    }

    private IEnumerable<Wait> ShowAgain()
    {
        yield return Wait.Seconds(RespawnSeconds);
        if (GetComponent<NetworkView>() is not { IsMine: false }) canvas?.SetActive(true);
    }
}
