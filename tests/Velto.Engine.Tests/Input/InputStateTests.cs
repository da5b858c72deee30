/*
 * Checks how scripted input becomes the axes, buttons, keys and touches that the game reads. Each
 * test schedules events on frame numbers counted from fx.Next, the frame the next Step will run,
 * and reads Game.Input after stepping. An event has no effect until its frame is stepped, so
 * changes that last one frame are collected by stepping and reading in turn.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Tests.UI;

namespace Velto.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// A fixture with nothing in its user interface, as only the input matters here.
    /// </summary>
    private static UiFixture Empty() => new(_ => { });

    /// <summary>
    /// Axis, keys held and expected value. Opposite keys cancel out, so A with D gives 0, and an
    /// axis with no key held rests at 0.
    /// </summary>
    public static TheoryData<string, Key[], float> KeyAxes => new()
    {
        { "Horizontal", [Key.D], 1f },
        { "Horizontal", [Key.Left], -1f },
        { "Horizontal", [Key.A, Key.D], 0f },
        { "Vertical", [Key.W], 1f },
        { "Vertical", [Key.Down], -1f },
        { "Thrust", [Key.LeftShift], 1f },
        { "Thrust", [Key.RightControl], -1f },
        { "Roll", [Key.E], 1f },
        { "Roll", [Key.Q], -1f },
        { "Roll", [], 0f },
    };

    [Theory]
    [MemberData(nameof(KeyAxes))]
    public void Axis_ReadsTheScriptedKeys(string axis, Key[] held, float expected)
    {
        using var fx = Empty();
        foreach (var k in held) fx.Script.KeyDown(fx.Next, k);
        fx.Step();
        Assert.Equal(expected, fx.Game.Input.GetAxis(axis));
    }

    [Fact]
    public void StickAndTriggers_AddToTheirAxes_Clamped()
    {
        using var fx = Empty();
        // Horizontal adds 0.5 from the stick to 1 from the key, and 1.5 is clamped to 1; the other
        // two axes have one source each.
        fx.Script.Stick(fx.Next, new(0.5f, -0.25f)).Triggers(fx.Next, 0.75f).KeyDown(fx.Next, Key.Right);
        fx.Step();
        var input = fx.Game.Input;
        Assert.Equal((1f, -0.25f, 0.75f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical"), input.GetAxis("Thrust")));
    }

    [Fact]
    public void MouseAxes_AreTheFramesMovement()
    {
        using var fx = Empty();
        // The cursor moves by (30, -20) pixels, and the axes give a tenth of that. The next frame
        // has no movement, so they fall back to 0 and do not keep their last value.
        fx.Script.Drag(fx.Next, new(100, 100)).Drag(fx.Next + 1, new(130, 80));
        fx.Step(2);
        Assert.Equal((3f, -2f), (fx.Game.Input.GetAxis("Mouse X"), fx.Game.Input.GetAxis("Mouse Y")), new ToleranceComparer());
        fx.Step();
        Assert.Equal(0f, fx.Game.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void MouseAxes_IgnoreACursorTheHostMoved_ThenFollowThePlayerFromThere()
    {
        using var fx = Empty();
        // The jump of 640 pixels made by Warp counts for nothing but becomes the new starting
        // point, so the drag to 650 is 10 pixels and gives 1.
        fx.Script.Drag(fx.Next, new(0, 0)).Warp(fx.Next + 1, new(640, 360)).Drag(fx.Next + 2, new(650, 360));
        fx.Step(2);
        Assert.Equal(0f, fx.Game.Input.GetAxis("Mouse X"));
        fx.Step();
        Assert.Equal(1f, fx.Game.Input.GetAxis("Mouse X"), 4);
    }

    /// <summary>
    /// Axis names are case-sensitive: "horizontal" is refused though "Horizontal" exists.
    /// </summary>
    [Theory]
    [InlineData("Fire1")]
    [InlineData("horizontal")]
    public void UnknownAxis_Throws(string axis)
    {
        using var fx = Empty();
        var e = Assert.Throws<UnknownAxisException>(() => fx.Game.Input.GetAxis(axis));
        Assert.Equal(axis, e.Axis);
    }

    [Fact]
    public void RemovedAxis_Throws_AndCanBeDefinedAgain()
    {
        using var fx = Empty();
        fx.Game.Input.RemoveAxis("Thrust");
        Assert.Throws<UnknownAxisException>(() => fx.Game.Input.GetAxis("Thrust"));
        // T drives the new axis up and no key drives it down. With nothing held it reads 0, which
        // shows that the name is known again.
        fx.Game.Input.DefineAxis(new InputAxis("Thrust", [Key.T], []));
        Assert.Equal(0f, fx.Game.Input.GetAxis("Thrust"));
    }

    [Fact]
    public void MouseButton_IsDownAndUpOnlyOnTheFrameItChanges()
    {
        using var fx = Empty();
        // Held is already true on the frame of the press and already false on the frame of the
        // release, so Down comes with Held but Up does not.
        fx.Script.Press(fx.Next, new(5, 5)).Release(fx.Next + 2);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 4; i++)
        {
            fx.Step();
            seen.Add((fx.Game.Input.MouseDown, fx.Game.Input.MouseHeld, fx.Game.Input.MouseUp));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Keys_GoDownAndUpOnce()
    {
        using var fx = Empty();
        // The last frame given is still held; the key goes up on the one after it.
        fx.Script.HoldKey(Key.Space, fx.Next, fx.Next + 1);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 3; i++)
        {
            fx.Step();
            seen.Add((fx.Game.Input.GetKeyDown(Key.Space), fx.Game.Input.GetKey(Key.Space), fx.Game.Input.GetKeyUp(Key.Space)));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], seen);
    }

    [Fact]
    public void Touches_KeepTheirIds_AndPassThroughTheirPhases()
    {
        using var fx = Empty();
        // Finger 0 lands, moves as finger 1 lands, then lifts, while finger 1 stays put for the
        // rest of the run.
        fx.Script.Touch(fx.Next, 0, new(10, 10)).Touch(fx.Next + 1, 1, new(50, 50)).Touch(fx.Next + 1, 0, new(12, 10)).Lift(fx.Next + 2, 0);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            fx.Step();
            seen.Add(string.Join(" ", fx.Game.Input.Touches.Select(t => $"{t.Id}:{t.Phase}")));
        }
        // A lifted finger is reported once more as Ended, after those still down, and is gone on
        // the next frame. Finger 1 keeps its id although it is then the only one left.
        Assert.Equal(["0:Began", "0:Moved 1:Began", "1:Stationary 0:Ended", "1:Stationary"], seen);
        Assert.True(fx.Game.Input.TryGetPointer(1, out var p));
        Assert.Equal(new Vector2(50, 50), p);
        // A finger that has lifted has no position to give.
        Assert.False(fx.Game.Input.TryGetPointer(0, out _));
    }

    [Fact]
    public void Script_AppliesEventsByFrame_WhateverOrderTheyWereWrittenIn()
    {
        using var fx = Empty();
        var start = fx.Next;
        // Written out of order on purpose. Events of the same frame keep the order they were
        // written in, so "b" comes before "c".
        fx.Script.KeyUp(start + 2, Key.W).Type(start + 1, "b").KeyDown(start, Key.W).Type(start + 1, "c").Type(start, "a");
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            fx.Step();
            seen.Add($"{fx.Game.Input.GetAxis("Vertical")} {string.Concat(fx.Game.Input.TypedCharacters)}");
        }
        // Typed characters last for one frame only, whereas W stays down until its KeyUp.
        Assert.Equal(["1 a", "1 bc", "0 "], seen);
    }

    [Fact]
    public void WithoutASource_NothingIsHeld()
    {
        using var fx = Empty();
        // Having no source is allowed: stepping still works and everything reads as at rest.
        fx.Game.Input.Source = null;
        fx.Step();
        Assert.Equal(0f, fx.Game.Input.GetAxis("Horizontal"));
        Assert.False(fx.Game.Input.MouseHeld);
        Assert.Empty(fx.Game.Input.Touches);
    }

    /// <summary>
    /// Compares the two mouse axes with a small tolerance, since scaling pixels leaves float
    /// rounding.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Pairs that are equal within the tolerance must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
