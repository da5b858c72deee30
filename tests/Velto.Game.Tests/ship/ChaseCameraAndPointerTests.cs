/*
 * Checks what the player sees in flight: the chase camera, the mouse pointer with its aim mark,
 * and the minimap. Most tests load a whole mission, feed it scripted input or set fields directly,
 * step frames and then read camera transforms, the pointer position or the recorded GUI commands.
 * Input is queued for a frame number before that frame is stepped, which is why the drags are
 * given ahead of the step. The screen is 1280 by 720, so its centre is (640, 360).
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.ship;

public sealed class ChaseCameraAndPointerTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The one object tagged "enemy" keeps the mission going while the camera and pointer are
    /// tested.
    /// </summary>
    private MissionScene Load(string scene = "level2") => _f.LoadMission(scene, fleet: s => s.Create("foe", tag: "enemy"));

    // How far the camera looks away from the ship, at worst over a second.
    private float WorstLookOff(MissionScene m)
    {
        // The maximum is kept because a shake swings back and forth, and a single frame could
        // catch the camera looking straight at the ship.
        var worst = 0f;
        for (var i = 0; i < 60; i++)
        {
            _f.Step();
            var cam = m.MainCamera.Transform;
            worst = MathF.Max(worst, MathEx.Angle(cam.Forward, m.Ship.Transform.Position - cam.Position));
        }
        return worst;
    }

    /// <summary>
    /// The last case boosts with the shake amount at zero, which separates the shake itself from
    /// the camera's lag behind a faster ship.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, false)]
    [InlineData(true, 2f, true)]
    [InlineData(true, 0f, false)]
    public void ChaseCamera_ShakesOnlyWhileBoosting(bool boost, float amount, bool shakes)
    {
        var m = Load();
        m.MainCamera.GetComponent<CameraFlightFollow>()!.afterburner_Shake_Amount = amount;
        // Three seconds let the ship reach its cruising speed, so that the start-up is not
        // measured as shake.
        _f.Run(3f);
        if (boost) _f.Tap(Key.B);
        var off = WorstLookOff(m);
        // Speeding up alone turns the camera by about a degree as it falls behind.
        if (shakes) Assert.True(off > 4f, $"looked {off}° off");
        else Assert.True(off < 1.5f, $"looked {off}° off");
    }

    [Theory]
    [InlineData("target", "(Flight Controls) Camera target is null!")]
    [InlineData("control", "(Flight Controls) Flight controller is null on camera!")]
    public void ChaseCamera_WithoutTargetOrController_ReportsEveryStepAndStaysPut(string missing, string error)
    {
        var m = Load();
        _f.T.AllowError(error);
        var follow = m.MainCamera.GetComponent<CameraFlightFollow>()!;
        if (missing == "target") follow.target = null;
        else follow.control = null;
        var at = m.MainCamera.Transform.Position;
        _f.Run(1f);
        // Physics runs 50 steps a second, so one second gives 50 reports, not the 60 that a report
        // per frame would give.
        Assert.Equal(50, _f.Game.Log.Recent.Count(e => e.Text == error));
        Assert.Equal(at, m.MainCamera.Transform.Position);
    }

    [Fact]
    public void Pointer_FollowsTheMouse_AndStaysOnTheScreen()
    {
        _f.Input.Drag(1, new Vector2(640f, 360f));
        Load();
        var pointer = CustomPointer.Of(_f.Game);
        Assert.Equal(new Vector2(640f, 360f), pointer.pointerPosition);
        _f.Input.Drag(_f.Next, new Vector2(660f, 350f));
        _f.Step();
        Assert.Equal(new Vector2(660f, 350f), pointer.pointerPosition);
        _f.Input.Drag(_f.Next, new Vector2(9000f, -4000f));
        _f.Step();
        // Both axes are clamped separately: 9000 is cut to the width of 1280 and -4000 is raised
        // to 0.
        Assert.Equal(new Vector2(1280f, 0f), pointer.pointerPosition);
    }

    [Fact]
    public void Pointer_ReturningToCentre_WithAnEmptyDeadZone_IsPulledEveryFrame()
    {
        Load();
        var pointer = CustomPointer.Of(_f.Game);
        pointer.instance!.pointer_returns_to_center = true;
        pointer.pointerPosition = new Vector2(1000f, 600f);
        _f.Step();
        // The pull covers 5 times the frame time of the remaining gap, about 0.083. From 1000 the
        // x falls by 30 to 970, and from 600 the y falls by 20 to 580.
        var share = 5f / 60f;
        Assert.Equal(1000f + (640f - 1000f) * share, pointer.pointerPosition.X, 0.01f);
        Assert.Equal(600f + (360f - 600f) * share, pointer.pointerPosition.Y, 0.01f);
        pointer.instance.instant_snapping = true;
        _f.Step();
        Assert.Equal(new Vector2(640f, 360f), pointer.pointerPosition);
    }

    /// <summary>
    /// The mark is 40 by 40, so 20 is taken off to centre it. The pointer's y counts up from the
    /// bottom while the GUI's counts down from the top: y = 200 gives a top edge of 720 - 200 - 20
    /// = 500.
    /// </summary>
    [Theory]
    [InlineData(false, 100f - 20f, 720f - 200f - 20f)]
    [InlineData(true, 640f - 20f, 360f - 20f)]
    public void AimMark_IsDrawnAtThePointer_OrAtTheCentreWhenLocked(bool locked, float left, float top)
    {
        Load();
        var pointer = CustomPointer.Of(_f.Game);
        // With mouse input on, the position set by hand below could be replaced by the mouse's.
        pointer.instance!.use_mouse_input = false;
        pointer.instance.center_lock = locked;
        pointer.pointerPosition = new Vector2(100f, 200f);
        _f.Step();
        var mark = _f.Game.Gui.Commands.Single(c => c.Texture == HudTextures.AimMark);
        Assert.Equal(new Rect(left, top, 40f, 40f), mark.Rect);
    }

    [Fact]
    public void Pointer_WithoutPictureOrInputMethod_SaysSoOnceAtStart()
    {
        const string noInput = "(FlightControls) No input method selected!";
        _f.T.AllowError(noInput);
        _f.T.Load("bare pointer", s => s.Create("Main Camera", tag: "MainCamera").AddComponent<CustomPointer>());
        // Ten frames are run so that a message repeated per frame would break the single-entry
        // checks.
        _f.Step(10);
        Assert.Single(_f.Game.Log.Recent, e => e.Text == "(FlightControls) Warning: No texture set for the custom pointer!");
        Assert.Single(_f.Game.Log.Recent, e => e.Text.StartsWith(noInput, StringComparison.Ordinal));
        Assert.True(_f.Game.Screen.CursorLocked);
        Assert.Empty(_f.Game.Gui.Commands);
    }

    [Fact]
    public void MiniMap_HoversOverTheShip_TurnsWithIt_AndIsDrawnTopLeft()
    {
        var m = Load();
        var at = _f.Next;
        _f.Input.Press(at, new Vector2(400f, 300f));
        for (var i = 1; i <= 60; i++) _f.Input.Drag(at + i, new Vector2(400f + 4f * i, 300f));
        // 62 frames cover the press, the 60 drags and one more frame.
        _f.Step(62);
        var ship = m.Ship.Transform;
        var mini = m.MiniMapCamera.Transform;
        // The angle is wrapped to a signed one, so a slight turn to the left, such as 355°, counts
        // as -5 and fails.
        Assert.True(MathEx.Wrap180(ship.EulerAngles.Y) > 5f);
        Assert.Equal(new Vector3(ship.Position.X, MissionScreen.MiniMapHeight, ship.Position.Z), mini.Position);
        Assert.Equal(ship.EulerAngles.Y, mini.EulerAngles.Y, 0.1f);
        Assert.True(mini.Forward.Y < -0.999f);
        var map = _f.Game.Gui.Commands.Single(c => c.Kind == GuiCommandKind.RenderTarget);
        Assert.Same(MissionScreen.MiniMap, map.Target);
        Assert.Equal(new Rect(0.03f * 1280, 0.05f * 720, 0.18f * 1280, 0.28f * 720), map.Rect);
    }
}
