using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.ship;

/// <summary>
/// The aiming mark: keeps the aim point on the screen, moves it by mouse or stick, can pull it back to the
/// centre, and draws the mark there. The aim point is one value for the whole game, kept across scenes.
/// </summary>
public sealed class CustomPointer : Behaviour
{
    public Texture? pointerTexture;
    public bool use_mouse_input;
    public bool use_gamepad_input;
    public bool pointer_returns_to_center;
    public bool instant_snapping;
    public float center_speed = 5f;
    public bool center_lock;

    /// <summary>The HUD's panels, which the mark never covers; may be absent.</summary>
    public scenes.HudPanels? panels;
    public bool invert_y_axis;
    public float deadzone_radius;
    public float thumbstick_speed_modifier = 1f;
    public float mouse_sensitivity_modifier = 15f;
    public Rect deadzone_rect;

    /// <summary>The game's shared aim point and the latest pointer component; one per running game.</summary>
    public sealed class Shared
    {
        /// <summary>The aim point in screen pixels, origin at the bottom-left.</summary>
        public Vector2 pointerPosition;
        public CustomPointer? instance;
    }

    /// <summary>The shared aim point of a game, made on first use.</summary>
    public static Shared Of(Engine.Game game)
    {
        if (game.Services.TryGet<Shared>() is { } shared) return shared;
        shared = new Shared { pointerPosition = new Vector2(game.Screen.Width / 2, game.Screen.Height / 2) };
        game.Services.Set(shared);
        return shared;
    }

    protected override void OnCreate()
    {
        var shared = Of(Game);
        shared.pointerPosition = Centre;
        shared.instance = this;
    }

    protected override void OnStart()
    {
        Screen.CursorLocked = true;
        var cx = Screen.Width / 2;
        var cy = Screen.Height / 2;
        deadzone_rect = new Rect(cx - deadzone_radius, cy - deadzone_radius, deadzone_radius * 2f, deadzone_radius * 2f);
        if (pointerTexture is null) Log.Warning("(FlightControls) Warning: No texture set for the custom pointer!");
        if (!use_mouse_input && !use_gamepad_input)
            Log.Error("(FlightControls) No input method selected! See the Custom Pointer script on the Main Camera and select either mouse or gamepad.");
    }

    protected override void OnFrame()
    {
        var shared = Of(Game);
        var p = shared.pointerPosition;
        if (use_mouse_input)
        {
            var my = Input.GetAxis("Mouse Y");
            p += new Vector2(Input.GetAxis("Mouse X"), invert_y_axis ? -my : my) * mouse_sensitivity_modifier;
        }
        else if (use_gamepad_input)
        {
            var h = Input.GetAxis("Horizontal");
            var v = Input.GetAxis("Vertical");
            if (invert_y_axis) v = -v;
            // Cubic response: small stick movements move the pointer slowly.
            p += new Vector2(h * thumbstick_speed_modifier * h * h, v * thumbstick_speed_modifier * v * v);
        }
        if (pointer_returns_to_center && !deadzone_rect.Contains(p))
            p = instant_snapping && Input.GetAxis("Horizontal") == 0f && Input.GetAxis("Vertical") == 0f
                ? Centre
                : Vector2.Lerp(p, Centre, Math.Clamp(center_speed * Clock.DeltaTime, 0f, 1f));
        shared.pointerPosition = new Vector2(Math.Clamp(p.X, 0f, Screen.Width), Math.Clamp(p.Y, 0f, Screen.Height));
    }

    protected override void OnGui(Gui gui)
    {
        if (pointerTexture is not { } tex) return;
        var w = tex.Width;
        var h = tex.Height;
        var rect = center_lock
            ? new Rect(Screen.Width * 0.5f - w / 2, Screen.Height * 0.5f - h / 2, w, h)
            : AtPointer(Of(Game).pointerPosition, w, h);
        // Under a panel (a result text, a button) the mark would cover its words.
        if (panels?.Covers(rect, Screen) == true) return;
        gui.DrawTexture(rect, tex);
    }

    // Gui counts from the top, the aim point from the bottom.
    private Rect AtPointer(Vector2 p, int w, int h) => new(p.X - w / 2, Screen.Height - p.Y - h / 2, w, h);

    private Vector2 Centre => new(Screen.Width / 2, Screen.Height / 2);
}
