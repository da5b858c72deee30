using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.campaign;

/// <summary>
/// Holds a mission's later waves out of the fight and sends each in when its time comes or when the enemy
/// fighters still flying are few enough, ahead of the player's ship so that their marks show. It runs before
/// the mission controller in each frame, so a wave due on the frame the last fighter falls arrives before
/// the win is counted.
/// </summary>
public sealed class FleetWaves : Behaviour
{
    /// <summary>What the result text says as a wave arrives, before its number.</summary>
    public const string Incoming = "Enemy wave ";

    /// <summary>One held wave: its craft, switched off until it arrives, with their places round the wave's middle.</summary>
    public sealed record Wave(float At, int WhenLeft, float Distance, List<(Transform Ship, Vector3 Offset)> Craft);

    public List<Wave> waves = new();
    private int _sent;
    private float _elapsed;

    /// <summary>How many waves have arrived; the first, there from the start, is not counted.</summary>
    public int Sent => _sent;

    protected override void OnLateFrame()
    {
        if (Clock.Frozen || _sent >= waves.Count) return;
        _elapsed += Clock.DeltaTime;
        var next = waves[_sent];
        if (_elapsed < next.At && Scene!.CountWithTag("enemy") > next.WhenLeft) return;
        Send(next);
    }

    private void Send(Wave wave)
    {
        _sent++;
        var player = Scene!.Find("PlayerShipContainer")?.Transform;
        var from = player?.Position ?? Vector3.Zero;
        var ahead = player is null ? Vector3.UnitZ : Flat(player.Forward);
        var middle = Inside(from + ahead * wave.Distance, wave.Distance);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
        foreach (var (ship, offset) in wave.Craft)
        {
            if (!ship.IsAlive) continue;
            (ship.Parent ?? ship).Object.SetActive(true);
            ship.Position = middle + Vector3.Transform(offset, turn);
            ship.LookAt(from);
        }
        warmanager.In(Scene)?.attack();
        Announce();
    }

    // The wave comes no farther from the battle's middle than the player is, plus its own distance.
    private Vector3 Inside(Vector3 at, float distance)
    {
        var centre = Scene!.Find("center")?.Transform.Position ?? Vector3.Zero;
        var limit = restriction.RadiusFor(Scene.Name) - distance * 0.5f;
        var off = at - centre;
        return off.Length() <= limit || limit <= 0f ? at : centre + Vector3.Normalize(off) * limit;
    }

    private static Vector3 Flat(Vector3 forward)
    {
        var flat = forward with { Y = 0f };
        return flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    private void Announce()
    {
        if (levelmanager.ResultTextIn(Scene!) is not { } result || result.GetComponent<Text>() is not { } text) return;
        text.Value = Incoming + (_sent + 1) + " of " + (waves.Count + 1);
        if (result.GetComponent<RectTransform>() is { } rect) rect.Position = new Vector2(Screen.Width / 2, Screen.Height / 2);
    }
}
