using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Game.enemies;

/// <summary>Turns toward a target and flies straight at it; on arrival it rests on the target and follows it.</summary>
public sealed class movetowards : Behaviour
{
    public const float DefaultSpeed = 500f;

    public SceneObject? target;

    /// <summary>Units per second; 0 in the scene means 500.</summary>
    public float speed;

    protected override void OnStart()
    {
        if (speed == 0f) speed = DefaultSpeed;
    }

    protected override void OnFrame()
    {
        if (target is null || !target.IsAlive) return;
        var goal = target.Transform.Position;
        Transform.LookAt(goal);
        Transform.Position = MathEx.MoveTowards(Transform.Position, goal, speed * Clock.DeltaTime);
    }
}
