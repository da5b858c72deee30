/*
 * Measures a turret's firing rhythm and a homing shell's flight in games stepped at 60 frames a
 * second. The turret test first searches for a random seed that gives the wanted first delay, then
 * records when new active copies of the shell appear. The homing tests share a helper that loads a
 * target and a shell; loading already runs one frame of flight, so their run times are cut short
 * by it.
 */
using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.enemies;

namespace Velto.Game.Tests.enemies;

public sealed class TurretAndHomingTests
{
    // Seeds whose turret draws a first delay of 1 and of 4 seconds.
    private static int SeedDrawing(int delay)
    {
        // The search has no upper limit, so the delay must be one that Range(1, 5) can return.
        for (var seed = 1; ; seed++)
            if (new Engine.Platform.RandomSource(seed).Range(1, 5) == delay) return seed;
    }

    [Theory]
    [InlineData(1, new[] { 1f, 5f, 9f })]
    [InlineData(4, new[] { 4f, 8f, 12f })]
    public void Turret_FiresAfterItsFirstDraw_ThenEveryFourSeconds(int firstDraw, float[] shots)
    {
        // The seed works only while the turret's delay is the first number drawn from the game's
        // random source; an earlier draw would shift it.
        using var t = new TestGame(SeedDrawing(firstDraw));
        t.Game.Step(0f);
        t.Load("level1", s =>
        {
            // The template's odd position and turn tell the sources apart: copies must take their
            // place from the muzzle and their rotation from the shell. Being inactive keeps the
            // template itself out of the count.
            var shell = s.Create("shell", position: new Vector3(9, 9, 9));
            shell.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            shell.SetActive(false);
            var turret = s.Create("turret");
            var muzzle = s.Create("muzzle", turret, new Vector3(0, 0, 3));
            turret.AddComponent<enemyshooter>(e => { e.missile = shell; e.missiletransform = muzzle.Transform; });
        });
        var started = t.Game.Clock.Time;
        var fired = new List<double>();
        var copies = new List<SceneObject>();
        // 12.5 seconds takes in the third shot of both cases, at 9 and at 12, and ends before a
        // fourth at 13 or 16.
        while (t.Game.Clock.Time - started < 12.5)
        {
            t.Step();
            // Refilled each frame, so after the loop the list holds the copies present in the last
            // one.
            copies.Clear();
            foreach (var o in t.Scene.Objects)
                if (o.Name == "shell" && o.ActiveSelf) copies.Add(o);
            // A shot is noticed as a rise in the number of copies, which works because fired
            // shells stay in the scene.
            if (copies.Count > fired.Count) fired.Add(t.Game.Clock.Time - started);
        }
        Assert.Equal(shots, fired.Select(s => (float)Math.Round(s, 1)));
        Assert.All(copies, c => Assert.Equal(new Vector3(0, 0, 3), c.Transform.Position));
        Assert.All(copies, c => Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), c.Transform.Rotation));
    }

    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(120f, 120f)]
    public void Homing_FliesAtItsSpeed_ZeroMeaningFiveHundred(float sceneSpeed, float expected)
    {
        using var t = new TestGame();
        var (_, shell) = Homing(t, sceneSpeed, new Vector3(0, 0, 3000));
        // Loading ran the first frame.
        t.Run(1f - 1f / 60f);
        // With the loading frame the flight lasts one second, so the distance covered equals the
        // speed; the target at 3000 is too far to cut it short.
        Assert.Equal(expected, shell.Transform.Position.Z, 1f);
        // The zero is replaced in the field itself, not just treated as 500 while moving.
        Assert.Equal(expected, shell.GetComponent<movetowards>()!.speed);
    }

    [Fact]
    public void Homing_ReachesAStillTarget300AwayIn0Point6Seconds_ThenRestsOnItAndFollows()
    {
        using var t = new TestGame();
        var (target, shell) = Homing(t, 0f, new Vector3(300, 0, 0));
        // At 500 a second, 300 units take 36 frames. Loading ran one and this runs 34, which
        // leaves the shell one frame, about 8.3 units, short.
        t.Run(0.6f - 2f / 60f);
        Assert.True(Vector3.Distance(shell.Transform.Position, target.Transform.Position) > 1f);
        t.Run(1f / 60f);
        Assert.True(Vector3.Distance(shell.Transform.Position, target.Transform.Position) < 1e-3f);
        // Half a second more shows that the shell neither overshoots nor circles once it has
        // arrived.
        t.Run(0.5f);
        Assert.True(Vector3.Distance(shell.Transform.Position, target.Transform.Position) < 1e-3f);
        // Five units is less than one frame's reach of about 8.3, so a single step must close the
        // gap completely.
        target.Transform.Position += new Vector3(0, 5, 0);
        t.Step();
        Assert.Equal(target.Transform.Position, shell.Transform.Position);
    }

    [Fact]
    public void Homing_StaysPut_WhenItsTargetIsGone()
    {
        using var t = new TestGame();
        var (target, shell) = Homing(t, 0f, new Vector3(3000, 0, 0));
        // The target is six seconds away, so the shell is still in mid-flight when it disappears.
        t.Step(10);
        target.Destroy();
        var at = shell.Transform.Position;
        t.Step(10);
        Assert.Equal(at, shell.Transform.Position);
    }

    private static (SceneObject Target, SceneObject Shell) Homing(TestGame t, float speed, Vector3 targetAt)
    {
        t.Load("level1", s =>
        {
            var target = s.Create("target", position: targetAt);
            s.Create("shell").AddComponent<movetowards>(m => { m.target = target; m.speed = speed; });
        });
        return (t.Scene.Find("target")!, t.Scene.Find("shell")!);
    }
}
