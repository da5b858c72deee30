/*
 * Fixes the rotation conventions of MathEx and the way a Transform combines its own placement with
 * its parent's. The maths tests compare results with known directions or a hand-built quaternion;
 * the transform tests build loose SceneObjects, with no game or scene running, change them and
 * read world values back. Every test makes its own objects, so none depends on another. Vectors go
 * through Near, because float trigonometry seldom lands on exact values.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Scenes;

public class TransformTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// The error is the length of the whole difference, so small errors on several axes add up
    /// against one limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 15)]
    [InlineData(80, 270, 120)]
    public void EulerAngles_RoundTrip_IntoZeroTo360(float x, float y, float z)
    {
        // The cases keep pitch away from 90 and 270, where heading and roll turn about the same
        // axis and the angles have no single answer. A pitch of 300 must return as 300, not -60,
        // and a zero that came back as 359.99 would fail.
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 0.05f);
        var again = MathEx.Euler(back);
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), again) < 0.05f);
    }

    [Fact]
    public void PositiveHeadingTurnsRight_PositivePitchLowersNose_RightIsUpCrossForward()
    {
        // Forward is +z and right is +x, so a quarter turn of heading carries +z onto +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        var ship = new SceneObject("ship");
        ship.Transform.EulerAngles = new Vector3(20, 70, 10);
        // With no turn this is y × z = x; swapping the operands would give left. Turning about all
        // three axes keeps a match from being luck.
        Near(Vector3.Cross(ship.Transform.Up, ship.Transform.Forward), ship.Transform.Right);
    }

    [Fact]
    public void EulerOrder_IsRollThenPitchThenHeading()
    {
        var q = MathEx.Euler(30, 40, 50);
        // A System.Numerics product applies its right-hand factor first, so roll stands last here.
        // The arguments of Euler are pitch, heading, roll.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathEx.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathEx.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathEx.Deg2Rad);
        Assert.True(MathEx.Angle(expected, q) < 0.01f);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(1, 1, 1);
        // The eye stands off the origin, so an argument taken as a direction instead of a point
        // would fail: (1, 1, 11) - (1, 1, 1) is ten along +z.
        eye.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, eye.Transform.Forward);
        eye.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, eye.Transform.Forward);
        Near(Vector3.UnitY, eye.Transform.Up);
    }

    [Fact]
    public void Hierarchy_ComposesPlacement_AndSetParentKeepsOrNotTheWorldPlacement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(0, 0, 5);

        // Keeping the world placement means the local values must change to cancel the parent's
        // offset and turn.
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(0, 0, 5), child.Transform.Position);

        // Without a parent, local and world agree, so the child can be given a plain local
        // position before it is attached the other way.
        child.Transform.SetParent(null, keepWorld: true);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Five ahead of a parent turned right is five along +x from it.
        Near(new Vector3(15, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 5), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The earlier child holds index 0, so an object constructed with a parent is appended
        // after it.
        var second = new SceneObject("second", parent);
        Assert.Same(second.Transform, parent.Transform.GetChild(1));
        // The child already hangs below this parent, so the call would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void MoveTowards_StopsAtTarget()
    {
        Near(new Vector3(3, 0, 0), MathEx.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3));
        // Only 1 is left and the step is 3, so the result must be 10, not 12.
        Near(new Vector3(10, 0, 0), MathEx.MoveTowards(new Vector3(9, 0, 0), new Vector3(10, 0, 0), 3));
    }

    // The world place and turn of a child, read before and after each change above it, match the whole
    // hierarchy's matrix: nothing found before the change is kept past it.
    public static TheoryData<string> ChangesAbove => new() { "parent moved", "grandparent turned", "parent scaled", "new parent", "local moved" };

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void WorldPlacement_FollowsEveryChangeAboveIt(string change)
    {
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent", grandparent);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-4, 2, 0);
        var child = new SceneObject("child", parent);
        parent.Transform.LocalPosition = new Vector3(1, 0, 3);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Reading here gives any remembered world values the chance to be filled before the
        // change. Adding the forward direction to the position lets one vector show a move or a
        // turn.
        var before = child.Transform.Position + child.Transform.Forward;
        // These texts must match ChangesAbove; any other text falls through to the last branch and
        // moves the child itself.
        if (change == "parent moved") parent.Transform.LocalPosition = new Vector3(7, 1, 0);
        else if (change == "grandparent turned") grandparent.Transform.EulerAngles = new Vector3(0, 90, 0);
        else if (change == "parent scaled") parent.Transform.LocalScale = new Vector3(2);
        else if (change == "new parent") child.Transform.SetParent(other.Transform, keepWorld: false);
        else child.Transform.LocalPosition = new Vector3(0, 3, 5);
        var world = child.Transform.LocalToWorld;
        Near(world.Translation, child.Transform.Position);
        // A parent scaled by 2 stretches the transformed direction to length 2, hence the
        // normalising.
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world)), child.Transform.Forward);
        // Without this, a matrix and properties that were both out of date could agree and pass.
        Assert.NotEqual(before, child.Transform.Position + child.Transform.Forward);
    }
}
