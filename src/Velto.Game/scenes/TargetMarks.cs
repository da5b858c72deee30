using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// Corners round every enemy craft in view, so that a fighter a few pixels across can be found: dim red
/// beyond the laser's reach, bright yellow within it, when the beam would wear it down.
/// </summary>
public sealed class TargetMarks : Behaviour
{
    private static readonly string[] Hostile = ["enemy", "enemy2", "enemy3", "enemyemp"];
    private readonly List<SceneObject> _found = new();

    public Transform? ship;

    protected override void OnGui(Gui gui)
    {
        // Paused or under an advert, the marks would sit on top of the menu.
        if (Clock.TimeScale == 0f || ship is not { IsAlive: true } from || GetComponent<Camera>() is not { } camera) return;
        _found.Clear();
        foreach (var tag in Hostile) Scene!.FindAllWithTag(tag, _found);
        foreach (var craft in _found)
        {
            var at = craft.Transform.Position;
            var p = camera.WorldToScreenPoint(at);
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height) continue;
            var mark = Vector3.Distance(at, from.Position) < laser.Range ? HudTextures.TargetInReach : HudTextures.TargetMark;
            // Gui counts from the top, the screen point from the bottom.
            gui.DrawTexture(new Rect(p.X - mark.Width / 2f, Screen.Height - p.Y - mark.Height / 2f, mark.Width, mark.Height), mark);
        }
    }
}
