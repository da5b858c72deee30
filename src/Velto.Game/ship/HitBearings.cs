using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>
/// Remembers where the latest hits on the player's ship came from, for a moment each, so that the screen
/// can show a mark on its edge toward each shooter. A shooter that keeps firing keeps its one entry.
/// </summary>
public sealed class HitBearings : Behaviour
{
    /// <summary>How long a hit's bearing shows after the last hit from that shooter.</summary>
    public const float ShowSeconds = 1.2f;

    private const int Kept = 4;
    private readonly Transform?[] _from = new Transform?[Kept];
    private readonly Vector3[] _at = new Vector3[Kept];
    private readonly double[] _until = new double[Kept];

    /// <summary>A hit from <paramref name="shooter"/> this frame.</summary>
    public void Note(Transform shooter)
    {
        var slot = 0;
        for (var i = 0; i < Kept; i++)
        {
            if (_from[i] == shooter) { slot = i; break; }
            if (_until[i] < _until[slot]) slot = i;
        }
        _from[slot] = shooter;
        _at[slot] = shooter.Position;
        _until[slot] = Clock.Time + ShowSeconds;
    }

    /// <summary>How many bearings there are room for; <see cref="TryGet"/> says which are showing.</summary>
    public int Capacity => Kept;

    /// <summary>Where the shooter of bearing <paramref name="i"/> is (or was last seen), and the share of its time left.</summary>
    public bool TryGet(int i, out Vector3 at, out float left)
    {
        left = (float)((_until[i] - Clock.Time) / ShowSeconds);
        if (_from[i] is { IsAlive: true } live) _at[i] = live.Position;
        at = _at[i];
        return left > 0f;
    }
}
