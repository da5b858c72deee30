/*
 * Tests the player's flight controls from input to physics: steering drags, missiles, boost,
 * hyperjump, hop back, laser and equipment. A test loads a mission, queues touches or key taps for
 * coming frames or calls the control's methods directly, then steps and reads the ship's body, the
 * HUD and the log. Two clocks matter for the expected numbers: 60 frames and 50 physics steps a
 * second. Whatever a mission reads while loading, such as item files and input axes, must be
 * prepared before Load.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Platform;
using Velto.Engine.Render;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.templates;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.ship;

public sealed class PlayerFlightControlTests : IDisposable
{
    // A spot on the steering panel clear of every button.
    private static readonly Vector2 Open = new(400f, 300f);

    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The object tagged "enemy" keeps the mission going, so that it does not end while the ship is
    /// being flown.
    /// </summary>
    private MissionScene Load(string scene = "level2") => _f.LoadMission(scene, fleet: s => s.Create("foe", tag: "enemy"));

    private static Rigidbody Body(MissionScene m) => m.Ship.GetComponent<Rigidbody>()!;

    private int Missiles() => _f.Scene.Objects.Count(o => o.Name == MissileTemplate.Name && o.IsAlive);

    /// <summary>
    /// The click is queued for the coming frame and two frames are run, so taps in a row stay
    /// separate clicks.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _f.Input.Click(_f.Next, at);
        _f.Step(2);
    }

    [Fact]
    public void ADragOf300PixelsInOneFrame_IsClampedToAYawOf250()
    {
        var m = Load();
        var at = _f.Next;
        // Each drag moves 300 pixels further, which keeps the steering input at the same high
        // value over several frames.
        _f.Input.Press(at, Open).Drag(at + 1, Open + new Vector2(300f, 0f)).Drag(at + 2, Open + new Vector2(600f, 0f))
            .Drag(at + 3, Open + new Vector2(900f, 0f));
        _f.Step(2);
        // The 300 pixels are multiplied by 4. A sideways drag feeds touchdistancey, named after
        // the axis the ship turns about, and so touchdistancex stays 0.
        Assert.Equal(1200f, m.Flight.touchdistancey);
        Assert.Equal(0f, m.Flight.touchdistancex);
        _f.Step(2);
        Assert.Equal(250f, m.Flight.yaw);
        Assert.Equal(0f, m.Flight.pitch);
    }

    [Fact]
    public void ADragUpward_LiftsTheNose()
    {
        var m = Load();
        var at = _f.Next;
        _f.Input.Press(at, Open);
        for (var i = 1; i <= 30; i++) _f.Input.Drag(at + i, Open + new Vector2(0f, 5f * i));
        _f.Step(32);
        // Screen y grows upward in this input, and a negative pitch raises the nose.
        Assert.True(m.Flight.pitch < 0f);
        Assert.True(m.Ship.Transform.Forward.Y > 0.05f);
    }

    /// <summary>
    /// The old position is (100, 100). Touch 0 is at (500, 500), giving (400, 400); ids 3 and -1
    /// match no touch, so the mouse at (130, 100) gives (30, 0).
    /// </summary>
    [Theory]
    [InlineData(3, 30f, 0f)]
    [InlineData(-1, 30f, 0f)]
    [InlineData(0, 400f, 400f)]
    public void SteeringPointer_UsesItsTouch_OrFallsBackToTheMouseForAnInvalidId(int pointerId, float dx, float dy)
    {
        var m = Load();
        var steering = m.Hud.Steering;
        _f.Input.Touch(_f.Next, 0, new Vector2(500f, 500f)).Drag(_f.Next, new Vector2(130f, 100f));
        _f.Step(2);
        // The press is set by hand so that the pointer id can be one that no real touch has.
        steering.Pressed = true;
        steering.PointerId = pointerId;
        steering.PointerOld = new Vector2(100f, 100f);
        _f.Step();
        Assert.Equal(new Vector2(dx, dy), steering.TouchDist);
    }

    [Fact]
    public void ArmedTaps_FireExactlyOneMissileEach_DisarmedTapsNone()
    {
        var m = Load();
        Tap(Open);
        Assert.Equal(0, Missiles());
        // M arms the missiles and, pressed again, disarms them. The tap before it shows that they
        // start disarmed.
        _f.Tap(Key.M);
        Assert.True(m.Hud.MissileFaces.On.ActiveSelf);
        Tap(Open);
        Tap(Open);
        Tap(Open);
        Assert.Equal(3, Missiles());
        _f.Tap(Key.M);
        Tap(Open);
        Assert.Equal(3, Missiles());
        Assert.True(m.Hud.MissileFaces.Off.ActiveSelf);
    }

    [Fact]
    public void ArmedTaps_WhileTheGameIsPaused_FireNothing()
    {
        Load();
        _f.Tap(Key.M);
        _f.T.Game.Clock.TimeScale = 0f;
        Tap(Open);
        Assert.Equal(0, Missiles());
        _f.T.Game.Clock.TimeScale = 1f;
        Tap(Open);
        // Exactly one: the tap made during the pause was dropped, not saved up for later.
        Assert.Equal(1, Missiles());
    }

    [Fact]
    public void AMissileThatAimsAtNothing_FliesAlongTheAimRay_At1000()
    {
        var m = Load();
        m.Flight.fireShot();
        // The ray is taken before stepping, while the camera still stands where it stood at the
        // shot.
        var ray = Camera.Main(_f.Scene)!.ScreenPointToRay(new Vector2(640f, 360f));
        _f.Step(2);
        var missile = _f.Scene.Find(MissileTemplate.Name)!;
        var v = missile.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(1000f, v.Length(), 1f);
        // A dot product of 0.9999 allows about 0.8° between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), ray.Direction) > 0.9999f);
    }

    [Fact]
    public void AMissileTurnsToWhatTheAimRayHits_PastTheShipItself()
    {
        var m = Load();
        _f.Step(10);
        var ray = Camera.Main(_f.Scene)!.ScreenPointToRay(new Vector2(640f, 360f));
        // The rock's centre is 200 along the ray and its radius is 5, so the ray meets it at 195.
        // The missile starts elsewhere than the camera, so its heading must be worked out from its
        // own position to that point.
        var target = _f.Scene.Create("rock", position: ray.Origin + ray.Direction * 200f);
        target.AddComponent<SphereCollider>(c => c.Radius = 5f);
        m.Flight.fireShot();
        var missile = _f.Scene.Find(MissileTemplate.Name)!;
        var toHit = Vector3.Normalize(ray.Origin + ray.Direction * 195f - missile.Transform.Position);
        Assert.True(Vector3.Dot(missile.Transform.Forward, toHit) > 0.999f);
    }

    [Fact]
    public void CentreLock_AimsAtTheScreenCentre_WhereverThePointerIs()
    {
        var m = Load();
        var pointer = CustomPointer.Of(_f.Game);
        pointer.instance!.center_lock = true;
        // With the mouse switched off the pointer stays in the corner, where an aim that ignored
        // the lock would be plainly different.
        pointer.instance.use_mouse_input = false;
        pointer.pointerPosition = new Vector2(10f, 10f);
        m.Flight.fireShot();
        var ray = Camera.Main(_f.Scene)!.ScreenPointToRay(new Vector2(640f, 360f));
        _f.Step(2);
        var v = _f.Scene.Find(MissileTemplate.Name)!.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), ray.Direction) > 0.9999f);
    }

    [Theory]
    [InlineData("hardpoint", "(FlightControls) Trying to fire weapon, but no hardpoint set up!")]
    [InlineData("bullet", "Missile object not found!")]
    [InlineData("camera", "(FlightControls) Main camera is null! Make sure the flight camera has the tag of MainCamera!")]
    public void FireShot_WithAPartMissing_SaysWhichAndLaunchesNothing(string missing, string message)
    {
        var m = Load();
        _f.T.AllowError(message);
        if (missing == "hardpoint") m.Flight.weapon_hardpoint_1 = null;
        if (missing == "bullet") m.Flight.bullet = null;
        // The main camera is found by its tag, so changing the tag is enough to make it missing.
        if (missing == "camera") m.MainCamera.Tag = "Untagged";
        m.Flight.fireShot();
        // Each missing part is an error, the hard-point's as much as the others.
        Assert.True(_f.Game.Log.Contains(message, LogLevel.Error));
        Assert.Equal(0, Missiles());
    }

    [Fact]
    public void WithoutItsModel_TheShipSkipsEveryPhysicsStep_WithAnErrorEachTime()
    {
        const string error = "(Flight Controls) No ship model set up!";
        var m = Load();
        // The ship first reaches its normal flight, so the errors counted later come from the
        // second after the model is taken away.
        _f.Run(2f);
        _f.T.AllowError(error);
        m.Flight.actual_model = null;
        // This would turn the ship if a physics step still steered it, which gives the heading
        // check below its meaning.
        m.Flight.touchdistancey = 400f;
        var heading = m.Ship.Transform.Rotation;
        m.Flight.hyperjump();
        _f.Run(1f);
        Assert.Equal(50, _f.Game.Log.Recent.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith(error, StringComparison.Ordinal)));
        // No step turned the ship or pointed the jump's backward push along the nose.
        Assert.Equal(0f, MathEx.Angle(heading, m.Ship.Transform.Rotation), 0.01f);
        Assert.True(Vector3.Dot(Body(m).Velocity, m.Ship.Transform.Forward) < -1000f);
    }

    [Theory]
    [InlineData("level2", 40f, 1500f)]
    [InlineData("multiplayerscene 2", 120f, 750f)]
    public void MatchScenes_Boost_To120_AndHyperjumpAt750(string scene, float boost, float jump)
    {
        var m = Load(scene);
        Assert.Equal(boost, m.Flight.afterburner_speed);
        m.Flight.hyperjump();
        // The jump first sets the velocity backward. The physics steps within the next two frames
        // turn it along the nose, where more than 80 % of it must remain: over 1200 of 1500, or
        // 600 of 750.
        Assert.Equal(-jump, Vector3.Dot(Body(m).Velocity, m.Ship.Transform.Forward), 0.01f);
        _f.Step(2);
        Assert.True(Vector3.Dot(Body(m).Velocity, m.Ship.Transform.Forward) > jump * 0.8f);
    }

    [Fact]
    public void Boost_SettlesBetweenCruiseAndBoostSpeed_AndEndsBackAtCruise()
    {
        var m = Load();
        _f.Run(3f);
        _f.Tap(Key.B);
        Assert.True(m.Flight.afterburner_Active);
        Assert.True(m.Hud.BoostFaces.On.ActiveSelf && !m.Hud.BoostFaces.Off.ActiveSelf);
        Assert.False(m.Hud.Hyperjump.Object.ActiveSelf);
        Assert.True(m.Ship.FindChild("thrusters audio")!.ActiveSelf);
        Assert.True(m.Equipment.enginebrust!.IsEmitting);
        // Both pulls amount to 5 a second, so neither wins and the speed settles midway between 20
        // and 40, near 30. Changing either rate moves this balance.
        _f.Run(5f);
        // The frame pulls toward 40 by 5/60 of the gap 60 times a second, the physics toward 20 by 0.1 50 times.
        Assert.InRange(m.Flight.CurrentSpeed, 28f, 32f);

        _f.Tap(Key.B);
        Assert.False(m.Flight.afterburner_Active);
        Assert.True(m.Hud.Hyperjump.Object.ActiveSelf && m.Hud.BoostFaces.Off.ActiveSelf);
        Assert.False(m.Equipment.enginebrust.IsEmitting);
        _f.Run(5f);
        Assert.Equal(20f, Body(m).Velocity.Length(), 0.05f);

        // The boost has already been ended with the key. Calling both handlers now must leave it
        // off and not switch it on again.
        m.Flight.thrustii();
        m.Equipment.thrustii();
        Assert.False(m.Equipment.thruts1);
        Assert.True(m.Hud.BoostFaces.Off.ActiveSelf);
    }

    [Fact]
    public void HopBack_MovesTowardTheCamera_StoppingOnItWhenNearer()
    {
        var m = Load();
        _f.Run(2f);
        var camera = m.MainCamera.Transform.Position;
        // The camera is nearer than the hop's 40 units, so the ship stops exactly on it instead of
        // passing it.
        m.Flight.backward();
        Assert.Equal(camera, m.Ship.Transform.Position);
        // The ship now stands at the old camera position, so the camera is 100 away and the full
        // hop of 40 fits.
        m.MainCamera.Transform.Position = camera + new Vector3(0f, 0f, -100f);
        m.Flight.backward();
        Assert.Equal(40f, Vector3.Distance(camera, m.Ship.Transform.Position), 0.01f);
    }

    [Fact]
    public void LaserButton_ShowsAndHidesTheBeamAndItsHum()
    {
        var m = Load();
        var beam = m.Ship.FindChild(PlayerShipTemplate.LaserName)!;
        Assert.False(beam.ActiveSelf);
        _f.Tap(Key.L);
        Assert.True(beam.ActiveSelf && m.Equipment.laseraudio!.ActiveSelf && m.Hud.LaserFaces.On.ActiveSelf);
        _f.Tap(Key.L);
        Assert.False(beam.ActiveSelf || m.Equipment.laseraudio.ActiveSelf || m.Hud.LaserFaces.On.ActiveSelf);
    }

    [Fact]
    public void EachHyperjump_EndsItsOwnEffects5sLater()
    {
        var m = Load();
        _f.Tap(Key.H);
        Assert.True(m.Equipment.trail1!.ActiveSelf && m.Equipment.enginebrust2!.IsEmitting);
        Assert.Equal(1, Engine.Audio.AudioListener.Of(_f.Game).CountPlays("hyperjump"));
        _f.Run(3f);
        _f.Tap(Key.H);
        // This is 5.1 s after the first jump and 2.1 s after the second.
        _f.Run(2.1f);
        // The first jump's end switches the trails off although the second began 2 s ago.
        Assert.False(m.Equipment.trail1.ActiveSelf || m.Equipment.trail2!.ActiveSelf);
        Assert.False(m.Equipment.enginebrust2.IsEmitting);
    }

    /// <summary>
    /// The list counts from 0 and the files from 1: file 2 shows entry 1 and file 5 shows entry 4.
    /// They are written before loading, and even a file holding "0" shows its item.
    /// </summary>
    [Fact]
    public void ItemFiles2And5_ShowItems1And4()
    {
        _f.Files.WriteText(ProgressFiles.Item(2), "0");
        _f.Files.WriteText(ProgressFiles.Item(5), "0");
        var m = Load();
        Assert.Equal([false, true, false, false, true], m.Equipment.items.Select(i => i!.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData("Thrust", "(Flight Controls) Thrust input axis not set up!")]
    [InlineData("Roll", "(Flight Controls) Roll input axis not set up!")]
    public void AMissingAxis_IsReportedOnce_AndOnlyItsPartOfTheFlightStops(string axis, string error)
    {
        _f.T.AllowError(error);
        // The axis is removed before the mission loads, so the controls never see it. Unlike the
        // missing model, which is reported at every step, this gives one message in two seconds.
        _f.Game.Input.RemoveAxis(axis);
        var m = Load();
        _f.Run(2f);
        Assert.Single(_f.Game.Log.Recent, e => e.Text.StartsWith(error, StringComparison.Ordinal));
        // Without "Thrust" nothing brings the ship up to speed.
        Assert.Equal(axis == "Thrust" ? 0f : 20f, Body(m).Velocity.Length(), 0.5f);
        Assert.Equal(0f, m.Flight.roll);
    }
}
