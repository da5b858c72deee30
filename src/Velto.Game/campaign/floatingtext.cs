using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.scenes;

namespace Velto.Game.campaign;

/// <summary>
/// Carries a notice text upward across the screen. Whoever shows a message moves the text; the drift goes
/// on from there. In a mission a stopped text stays stopped; in a match the drift comes back every frame.
/// </summary>
public sealed class floatingtext : Behaviour
{
    private static readonly Vector2 Drift = new(0f, 250f);

    protected override void OnStart() => SetDrift();

    protected override void OnFrame()
    {
        if (MatchScenes.IsMatch(Game.ActiveSceneName)) SetDrift();
    }

    private void SetDrift()
    {
        if (GetComponent<Body2D>() is { } body) body.Velocity = Drift;
    }
}
