using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>The minimap camera: hovers over the ship at its own height and tilt, turning with the ship's heading.</summary>
public sealed class miniCameraScript : Behaviour
{
    public Transform? MiniMapTarget;

    protected override void OnLateFrame()
    {
        if (MiniMapTarget is not { IsAlive: true } target) return;
        var own = Transform.Position;
        var at = target.Position;
        Transform.Position = new(at.X, own.Y, at.Z);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new(e.X, target.EulerAngles.Y, e.Z);
    }
}
