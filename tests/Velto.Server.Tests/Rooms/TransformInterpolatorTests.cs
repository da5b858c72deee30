/*
 * Checks that poses arriving in steps are drawn as steady motion that never passes the latest
 * pose. Times are passed in as plain numbers, so no clock is involved and results do not depend on
 * the machine's speed.
 */
using System.Numerics;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class TransformInterpolatorTests
{
    [Fact]
    public void PosesAt20Hz_DrawnAt60Fps_MoveSmoothlyWithoutJumpsOrOvershoot()
    {
        // A ship flying along x at 100 units/s, sent every 0.05 s, drawn every 1/60 s.
        var pose = new TransformInterpolator(Vector3.Zero, Quaternion.Identity);
        var last = 0f;
        var largestStep = 0f;
        for (var frame = 1; frame <= 120; frame++)
        {
            var t = frame / 60.0;
            // Every third frame is 0.05 s: frame 3 delivers x = 5 at t = 0.05, before that frame
            // is sampled.
            if (frame % 3 == 0) pose.Receive(new Vector3((float)(t * 100), 0, 0), Quaternion.Identity, t);
            var x = pose.Sample(t).Position.X;
            Assert.True(x >= last, $"frame {frame} went back from {last} to {x}");
            // The 0.001 allows for rounding to float.
            Assert.True(x <= t * 100 + 0.001, $"frame {frame} ran ahead of the last pose sent");
            largestStep = MathF.Max(largestStep, x - last);
            last = x;
        }
        // 100 units/s is 1.67 a frame; a copy that jumped to each pose would step 5 at once.
        Assert.True(largestStep < 2.5f, $"largest step {largestStep}");
    }

    [Fact]
    public void ANewPose_IsReachedAfterTheIntervalBetweenPoses_AndHeldThere()
    {
        var pose = new TransformInterpolator(Vector3.Zero, Quaternion.Identity);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        pose.Receive(Vector3.Zero, Quaternion.Identity, 0.0);

        // Poses at 0.0 and 0.1 give an interval of 0.1, so the move runs from 0.1 to 0.2 and is
        // halfway, x = 5, at 0.15.
        pose.Receive(new Vector3(10, 0, 0), turned, 0.1);

        Assert.Equal(Vector3.Zero, pose.Sample(0.1).Position);
        Assert.Equal(5f, pose.Sample(0.15).Position.X, 3);
        Assert.Equal(new Vector3(10, 0, 0), pose.Sample(0.2).Position);
        Assert.Equal(new Vector3(10, 0, 0), pose.Sample(5).Position);
        // A dot product near 1 means the two rotations are practically the same.
        Assert.True(Quaternion.Dot(turned, pose.Sample(5).Rotation) > 0.9999f);
    }
}
