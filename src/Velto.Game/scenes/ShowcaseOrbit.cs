using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>Flies its object round a horizontal circle, nose along the way, so the showcase's trails move.</summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 20f;

    /// <summary>Degrees per second; negative flies the other way.</summary>
    public float Speed { get; set; } = 40f;

    public float Angle { get; set; }

    /// <summary>Flies in real time, also while the game's clock stands still (an advert's reel).</summary>
    public bool RealTime { get; set; }

    protected override void OnFrame()
    {
        Angle += Speed * (RealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
        var a = Angle * MathEx.Deg2Rad;
        var offset = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
        var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * MathF.Sign(Speed);
        Transform.Position = Centre + offset;
        Transform.Rotation = MathEx.LookRotation(tangent);
    }
}
