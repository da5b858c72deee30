using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// Corners round every enemy craft in view, so that a fighter a few pixels across can be found: dim red
/// beyond the laser's reach, bright yellow within it, when the beam would wear it down. When none is in
/// view, one mark at the screen's edge shows which way to turn for the nearest.
/// </summary>
public sealed class TargetMarks : Behaviour
{
    private const float EdgeInset = 40f;
    private static readonly string[] Hostile = ["enemy", "enemy2", "enemy3", "enemyemp"];
    private readonly List<SceneObject> _found = new();

    public Transform? ship;

    protected override void OnGui(Gui gui)
    {
        // Paused or under an advert, the marks would sit on top of the menu.
        if (Clock.TimeScale == 0f || ship is not { IsAlive: true } from || GetComponent<Camera>() is not { } camera) return;
        _found.Clear();
        foreach (var tag in Hostile) Scene!.FindAllWithTag(tag, _found);
        SceneObject? nearest = null;
        var nearestDistance = float.MaxValue;
        var anyInView = false;
        foreach (var craft in _found)
        {
            var at = craft.Transform.Position;
            var distance = Vector3.Distance(at, from.Position);
            var p = camera.WorldToScreenPoint(at);
            if (p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height)
            {
                anyInView = true;
                Draw(gui, new Vector2(p.X, p.Y), distance < laser.Range ? HudTextures.TargetInReach : HudTextures.TargetMark);
            }
            else if (distance < nearestDistance) (nearest, nearestDistance) = (craft, distance);
        }
        if (!anyInView && nearest is not null) Draw(gui, EdgePoint(camera.Transform, nearest.Transform.Position), HudTextures.TargetMark);
    }

    // Where the screen's edge, a little inside, meets the line from the centre toward the craft.
    private Vector2 EdgePoint(Transform eye, Vector3 at)
    {
        var to = at - eye.Position;
        var way = new Vector2(Vector3.Dot(to, eye.Right), Vector3.Dot(to, eye.Up));
        if (way.LengthSquared() < 1e-6f) way = -Vector2.UnitY;
        var half = new Vector2(Screen.Width / 2f - EdgeInset, Screen.Height / 2f - EdgeInset);
        var reach = MathF.Min(half.X / MathF.Max(MathF.Abs(way.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(way.Y), 1e-6f));
        return new Vector2(Screen.Width / 2f, Screen.Height / 2f) + way * reach;
    }

    // Gui counts from the top, the screen point from the bottom.
    private void Draw(Gui gui, Vector2 p, Texture mark) =>
        gui.DrawTexture(new Rect(p.X - mark.Width / 2f, Screen.Height - p.Y - mark.Height / 2f, mark.Width, mark.Height), mark);
}
