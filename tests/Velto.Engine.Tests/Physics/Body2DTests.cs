/*
 * Checks that a Body2D carries a UI element along at its velocity, and that the element keeps its
 * position when its object is inactive or the velocity is zero.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Tests.UI;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.Physics;

public class Body2DTests
{
    [Fact]
    public void FloatingText_Moves250PixelsUpInOneSecond()
    {
        RectTransform text = null!;
        using var fx = new UiFixture(s =>
        {
            text = s.CreateElement("Text", s.CreateCanvas(), Vector2.Zero, Vector2.Zero, new(600, 100), new(0.5f));
            text.AddText("1 Enemy ship down\n+Bonus cc", 30, Color.Green);
            text.Object.AddComponent<Body2D>(b => b.Velocity = new Vector2(0, 250));
        });
        text.Position = new Vector2(640, 360);
        // These 60 steps add up to one second, so 250 pixels a second take Y from 360 to 610; a
        // growing Y is up.
        fx.Step(60);
        Assert.Equal(640f, text.Position.X, 3);
        Assert.Equal(610f, text.Position.Y, 1);
    }

    [Fact]
    public void HiddenOrStoppedText_StaysPut()
    {
        RectTransform hidden = null!, stopped = null!;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            hidden = s.CreateElement("hidden", canvas, Vector2.Zero, Vector2.Zero, new(10, 10));
            hidden.Object.AddComponent<Body2D>(b => b.Velocity = new Vector2(0, 250));
            hidden.Object.SetActive(false);
            stopped = s.CreateElement("stopped", canvas, Vector2.Zero, Vector2.Zero, new(10, 10));
            // AddComponent hands back the component after its set-up callback has run, so this
            // assignment replaces the 250 set there.
            stopped.Object.AddComponent<Body2D>(b => b.Velocity = new Vector2(0, 250)).Velocity = Vector2.Zero;
        });
        // A body still moving would be 125 pixels up after these 30 steps.
        fx.Step(30);
        Assert.Equal(Vector2.Zero, hidden.Position);
        Assert.Equal(Vector2.Zero, stopped.Position);
    }
}
