using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.scenes;

namespace Velto.Game.ship;

/// <summary>
/// The flight model of the player's fighter: it always flies along its own forward axis; the steering panel
/// gives pitch and yaw, the buttons boost, arm missiles, hyperjump and hop back. Only the speed survives from
/// one physics step to the next, the direction is always the nose's.
/// </summary>
public sealed class PlayerFlightControl : Behaviour
{
    public const float MissilePush = 50000f;

    public SceneObject? actual_model;
    public Transform? weapon_hardpoint_1;
    public SceneObject? bullet;

    /// <summary>The lead marks of the mission screen; a click on a locked one goes to its lead.</summary>
    public MissileSight? sight;
    public float speed = 20f;
    public float afterburner_speed = 40f;
    public float slow_speed = 4f;
    public float thrust_transition_speed = 5f;
    public float turnspeed = 15f;
    public float rollSpeedModifier = 7f;
    public float pitchYaw_strength = 0.5f;
    public bool use_banking = true;
    public float bank_angle_clamp = 360f;
    public float bank_rotation_speed = 3f;
    public float bank_rotation_multiplier = 1f;
    public float screen_clamp = 500f;
    public float touchdistancex;
    public float touchdistancey;
    public float pitch;
    public float yaw;
    public float roll;
    private float currentMag;
    public bool afterburner_Active;
    private bool thruts1;
    private bool bullets;
    private bool thrust_exists = true;
    private bool roll_exists = true;

    // In a match only the owner's copy flies; the others follow the poses its view sends.
    [NoCopy] private NetworkView? _view;

    /// <summary>The forward speed the flight model holds now.</summary>
    public float CurrentSpeed => currentMag;

    /// <summary>Whether missiles are armed.</summary>
    public bool MissilesArmed => bullets;

    private Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>Whether this copy flies the ship: always, unless it is another device's copy in a match.</summary>
    public bool Drives => _view is not { IsMine: false };

    protected override void OnStart()
    {
        _view = GetComponent<NetworkView>();
        thruts1 = false;
        bullets = false;
        roll = 0f;
        thrust_exists = HasAxis("Thrust",
            "(Flight Controls) Thrust input axis not set up! Go to Edit>Project Settings>Input to create a new axis called 'Thrust' so the ship can change speeds.");
        roll_exists = HasAxis("Roll",
            "(Flight Controls) Roll input axis not set up! Go to Edit>Project Settings>Input to create a new axis called 'Roll' so the ship can roll.");
        if (MatchScenes.IsMatch(Game.ActiveSceneName)) afterburner_speed = 120f;
    }

    private bool HasAxis(string axis, string error)
    {
        try
        {
            Input.GetAxis(axis);
            return true;
        }
        catch (UnknownAxisException)
        {
            Log.Error(error);
            return false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!Drives) return;
        if (actual_model is null || !actual_model.IsAlive)
        {
            Log.Error("(Flight Controls) No ship model set up! Put the visible ship model in 'actual_model'.");
            return;
        }
        if (Body is not { } body) return;
        var dt = Clock.FixedDeltaTime;
        pitch = Math.Clamp(touchdistancex, -screen_clamp, screen_clamp) * pitchYaw_strength;
        yaw = Math.Clamp(touchdistancey, -screen_clamp, screen_clamp) * pitchYaw_strength;
        if (roll_exists) roll = -Input.GetAxis("Roll") * rollSpeedModifier;
        currentMag = body.Velocity.Length();
        if (thrust_exists)
        {
            var thrust = Input.GetAxis("Thrust");
            if (thrust > 0f) afterburner_Active = true;
            var goal = thrust > 0f ? afterburner_speed : thrust < 0f ? slow_speed : speed;
            currentMag = MathEx.Lerp(currentMag, goal, thrust_transition_speed * dt);
        }
        body.AddRelativeTorque(new Vector3(
            pitch * turnspeed * dt,
            yaw * turnspeed * dt,
            roll * turnspeed * (rollSpeedModifier * 0.5f) * dt), ForceMode.Force);
        body.Velocity = Transform.Forward * currentMag;
        if (use_banking) Bank(dt);
    }

    // Only the visible model leans into a turn; the body stays level.
    private void Bank(float dt)
    {
        var e = Transform.EulerAngles;
        var bank = Math.Clamp(-(yaw * turnspeed * dt * bank_rotation_multiplier), -bank_angle_clamp, bank_angle_clamp);
        var model = actual_model!.Transform;
        model.Rotation = MathEx.Slerp(model.Rotation, MathEx.Euler(e.X, e.Y, e.Z + bank), bank_rotation_speed * dt);
    }

    protected override void OnFrame()
    {
        if (!Drives) return;
        // A click on the pause card must not launch a missile that waits to fly on resume.
        if (PrimaryPointerWentDown() && bullets && !Clock.Frozen) fireShot();
        if (!thruts1)
        {
            afterburner_Active = false;
            return;
        }
        afterburner_Active = true;
        currentMag = MathEx.Lerp(currentMag, afterburner_speed, thrust_transition_speed * Clock.DeltaTime);
        if (Body is { } body) body.Velocity = Transform.Forward * currentMag;
    }

    private bool PrimaryPointerWentDown()
    {
        if (Input.MouseDown) return true;
        var touches = Input.Touches;
        return touches.Count > 0 && touches[0].Phase == TouchPhase.Began;
    }

    public void thrust() => thruts1 = !thruts1;

    public void thrustii()
    {
        if (thruts1) thruts1 = false;
    }

    public void bulletonoff() => bullets = !bullets;

    /// <summary>A burst of speed: the next physics step turns it along the nose.</summary>
    public void hyperjump()
    {
        if (Body is { } body) body.Velocity = Transform.Forward * (MatchScenes.IsMatch(Game.ActiveSceneName) ? -750f : -1500f);
    }

    /// <summary>Hops back toward the chase camera, which sits behind the ship, by at most 40 units.</summary>
    public void backward()
    {
        if (Scene!.Find("Main Camera") is { } cam)
            Transform.Position = MathEx.MoveTowards(Transform.Position, cam.Transform.Position, 40f);
    }

    /// <summary>Launches one missile from the hard-point toward the aim point.</summary>
    public void fireShot()
    {
        if (weapon_hardpoint_1 is null || !weapon_hardpoint_1.IsAlive)
        {
            Log.Error("(FlightControls) Trying to fire weapon, but no hardpoint set up!");
            return;
        }
        if (bullet is null)
        {
            Log.Error("(FlightControls) Missile object not found! Put the missile template in 'bullet'.");
            return;
        }
        if (Camera.Main(Scene) is not { } cam)
        {
            Log.Error("(FlightControls) Main camera is null! Make sure the flight camera has the tag of MainCamera!");
            return;
        }
        var pointer = CustomPointer.Of(Game);
        var aim = pointer.instance is { center_lock: true }
            ? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)
            : pointer.pointerPosition;
        var (origin, direction) = cam.ScreenPointToRay(aim);
        // The ray goes out before the missile exists, so that it cannot meet the missile itself.
        var aimed = AimRay(origin, direction, out var hit);
        // A match launches the networked missile, which every device sees fly.
        var missile = MatchScenes.IsMatch(Game.ActiveSceneName)
            ? this.Rooms().Instantiate(MatchTemplates.Missile, weapon_hardpoint_1.Position, Quaternion.Identity)?.Object
            : Scene!.Instantiate(bullet, weapon_hardpoint_1.Position, Quaternion.Identity);
        if (missile is null) return;
        var push = direction;
        // A locked lead mark takes the missile to its lead; else it goes to what the ray meets.
        Vector3? goal = sight is not null && sight.TryLock(aim, out var lead) ? lead : aimed ? hit.Point : null;
        if (goal is { } g)
        {
            missile.Transform.LookAt(g);
            push = missile.Transform.Forward;
        }
        missile.GetComponent<Rigidbody>()?.AddForce(push * MissilePush, ForceMode.Force);
    }

    // The chase camera looks at the ship, so a ray through the screen centre meets the ship first: aim
    // at what lies beyond it (a ray that starts inside a collider does not hit that collider).
    private bool AimRay(Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        var physics = Scene!.Physics;
        if (!physics.Raycast(origin, direction, out hit)) return false;
        if (hit.Rigidbody is null || hit.Rigidbody != Body) return true;
        return physics.Raycast(hit.Point + Vector3.Normalize(direction) * 1e-3f, direction, out hit);
    }
}
