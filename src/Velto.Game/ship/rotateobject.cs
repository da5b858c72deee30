using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.ship;

/// <summary>
/// The steering panel: a finger dragged on it steers the ship, upward for nose up, right for a right turn.
/// On the desktop the arrow keys and W/A/S/D drag it by a fixed number of pixels a frame.
/// </summary>
public sealed class rotateobject : Behaviour
{
    public bool Pressed;
    public int PointerId;
    public Vector2 PointerOld;
    public Vector2 TouchDist;
    public SceneObject? player;

    /// <summary>How far a held steering key drags the panel each frame, in pixels.</summary>
    public float keyDragPixels = 10f;

    /// <summary>The player's mouse sensitivity: a drag steers this many times as hard.</summary>
    public float sensitivity = 1f;

    /// <summary>The player's inverted pitch: up on the mouse, the keys or the stick puts the nose down.</summary>
    public bool invertpitch;

    protected override void OnStart() => player = Scene!.Find("PlayerShipContainer");

    protected override void OnFrame()
    {
        if (Pressed)
        {
            var touches = Input.Touches;
            var position = PointerId >= 0 && PointerId < touches.Count ? touches[PointerId].Position : Input.MousePosition;
            TouchDist = (position - PointerOld) * sensitivity;
            PointerOld = position;
        }
        else TouchDist = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")) * keyDragPixels;
        if (invertpitch) TouchDist = TouchDist with { Y = -TouchDist.Y };
        if (player is not { IsAlive: true } || player.GetComponent<PlayerFlightControl>() is not { } control) return;
        control.touchdistancex = -2f * TouchDist.Y;
        control.touchdistancey = 4f * TouchDist.X;
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    protected override void OnPointerUp(PointerEvent e) => Pressed = false;
}
