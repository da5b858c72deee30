using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Game.enemies;

/// <summary>A turret: releases a copy of its projectile at the launch point 1–4 s after it starts, then every 4 s.</summary>
public sealed class enemyshooter : Behaviour
{
    public const float Interval = 4f;

    /// <summary>The projectile template, normally kept hidden in the scene.</summary>
    public SceneObject? missile;

    /// <summary>The launch point.</summary>
    public Transform? missiletransform;

    protected override void OnStart() => StartSequence(Fire(Random.Range(1, 5)));

    private IEnumerable<Wait> Fire(float delay)
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            Launch();
            yield return Wait.Seconds(Interval);
        }
    }

    private void Launch()
    {
        if (missile is null || missiletransform is null) return;
        var copy = Scene!.Instantiate(missile, missiletransform.Position, missile.Transform.Rotation);
        copy.SetActive(true);
    }
}
