/*
 * Draws the collider overlay for a solid box, a trigger sphere and a disabled box, sorts the
 * triangle corners by their trigger flag, and measures each corner against the shape it should lie
 * on.
 */
using System.Numerics;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics;

public class ColliderOverlayTests
{
    [Fact]
    public void Overlay_DrawsEachColliderOnItsSurface_TriggersFlagged_SwitchedOffOnesNot()
    {
        using var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Wall(s, "box", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
            s.Create("zone", position: new Vector3(0, 0, -10)).AddComponent<SphereCollider>(c =>
            {
                c.Radius = 1f;
                c.IsTrigger = true;
            });
            // If this box were drawn, its corners near y 50 would land in the solid list and fail
            // the surface check.
            PhysicsFixture.Wall(s, "off", new Vector3(0, 50, 0), Vector3.One).Enabled = false;
        });
        f.Steps(1);
        var solid = new List<Vector3>();
        var trigger = new List<Vector3>();
        f.Physics.DrawColliders((a, b, c, isTrigger) => (isTrigger ? trigger : solid).AddRange([a, b, c]));

        Assert.NotEmpty(solid);
        // On a box of half size 1, the largest of a surface point's three offsets from the centre
        // is 1.
        Assert.All(solid, p => Assert.Equal(1f, MathF.Max(MathF.Abs(p.X - 10), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))), 3));
        Assert.NotEmpty(trigger);
        Assert.All(trigger, p => Assert.InRange(Vector3.Distance(p, new Vector3(0, 0, -10)), 0.95f, 1.01f));
    }
}
