using System.Numerics;

namespace Velto.Engine.Input;

/// <summary>
/// Input sampled once a frame from <see cref="Source"/>: the mouse as the primary pointer, touches, keys,
/// typed characters and named axes. Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id of the mouse in pointer events; touches have ids from 0.</summary>
    public const int MousePointerId = -1;

    private readonly InputSample _sample = new();
    private readonly bool[] _previousKeys = new bool[InputSample.KeyCount];
    private readonly bool[] _previousPad = new bool[InputSample.PadButtonCount];
    private Vector2 _previousStick;
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _previousTouches = new();
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private bool _previousMouseHeld;
    private bool _sampled;

    /// <summary>Input with the game's standard axes set up and no source.</summary>
    public InputState()
    {
        foreach (var axis in InputAxis.Standard) DefineAxis(axis);
    }

    /// <summary>Where input comes from; null reads as nothing pressed (headless).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The mouse position, bottom-left origin.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame, in pixels (y up).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>The primary button is held.</summary>
    public bool MouseHeld => _sample.MouseHeld;

    /// <summary>The primary button went down this frame.</summary>
    public bool MouseDown => _sample.MouseHeld && !_previousMouseHeld;

    /// <summary>The primary button came up this frame.</summary>
    public bool MouseUp => !_sample.MouseHeld && _previousMouseHeld;

    /// <summary>This frame's touches, including those that ended this frame; empty on a device without touch.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _sample.Characters;

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => _sample.Keys[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _sample.Keys[(int)key] && !_previousKeys[(int)key];

    /// <summary>The key came up this frame.</summary>
    public bool GetKeyUp(Key key) => !_sample.Keys[(int)key] && _previousKeys[(int)key];

    /// <summary>The gamepad button is held.</summary>
    public bool GetPadButton(PadButton button) => _sample.PadButtons[(int)button];

    /// <summary>The gamepad button went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => _sample.PadButtons[(int)button] && !_previousPad[(int)button];

    /// <summary>The gamepad's left stick, x right and y up, each -1 to 1.</summary>
    public Vector2 Stick => _sample.Stick;

    /// <summary>The stick was pushed past half way in a direction this frame (x and y each -1, 0 or 1): a menu step.</summary>
    public Vector2 StickFlick => new(Flick(_sample.Stick.X, _previousStick.X), Flick(_sample.Stick.Y, _previousStick.Y));

    /// <summary>Reads a named axis; throws <see cref="UnknownAxisException"/> when no axis of that name is set up.</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var axis)) throw new UnknownAxisException(name);
        return axis.Device switch
        {
            AxisDevice.MouseX => MouseDelta.X * axis.Scale,
            AxisDevice.MouseY => MouseDelta.Y * axis.Scale,
            AxisDevice.StickX => Math.Clamp(Keys(axis) + _sample.Stick.X * axis.Scale, -1f, 1f),
            AxisDevice.StickY => Math.Clamp(Keys(axis) + _sample.Stick.Y * axis.Scale, -1f, 1f),
            AxisDevice.Triggers => Math.Clamp(Keys(axis) + _sample.Triggers * axis.Scale, -1f, 1f),
            _ => Keys(axis),
        };
    }

    /// <summary>Whether an axis of that name is set up.</summary>
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Sets up an axis, replacing one of the same name.</summary>
    public void DefineAxis(InputAxis axis) => _axes[axis.Name] = axis;

    /// <summary>Takes an axis away, so that reading it throws (a build without that control).</summary>
    public void RemoveAxis(string name) => _axes.Remove(name);

    /// <summary>The position of a pointer that is down now: the mouse (<see cref="MousePointerId"/>) or a touch by id.</summary>
    public bool TryGetPointer(int pointerId, out Vector2 position)
    {
        position = default;
        if (pointerId == MousePointerId)
        {
            position = MousePosition;
            return MouseHeld;
        }
        foreach (var t in _touches)
        {
            if (t.Id != pointerId || t.Phase == TouchPhase.Ended) continue;
            position = t.Position;
            return true;
        }
        return false;
    }

    internal void BeginFrame(long frame)
    {
        Array.Copy(_sample.Keys, _previousKeys, _previousKeys.Length);
        Array.Copy(_sample.PadButtons, _previousPad, _previousPad.Length);
        _previousStick = _sample.Stick;
        _previousMouseHeld = _sample.MouseHeld;
        var lastMouse = _sample.MousePosition;
        _sample.Characters.Clear();
        Source?.Sample(_sample, frame);
        MousePosition = _sample.MousePosition;
        // The first sample has nothing to move from, and a cursor the host moved was not moved by the player.
        MouseDelta = _sampled && !_sample.MouseWarped ? MousePosition - lastMouse : Vector2.Zero;
        _sampled = Source is not null;
        UpdateTouches();
    }

    private static float Flick(float now, float before)
    {
        const float half = 0.5f;
        if (now >= half && before < half) return 1f;
        return now <= -half && before > -half ? -1f : 0f;
    }

    private float Keys(InputAxis axis)
    {
        var v = 0f;
        if (AnyHeld(axis.Positive) || AnyHeld(axis.PadPositive)) v += 1f;
        if (AnyHeld(axis.Negative) || AnyHeld(axis.PadNegative)) v -= 1f;
        return v;
    }

    private bool AnyHeld(PadButton[]? buttons)
    {
        if (buttons is null) return false;
        foreach (var b in buttons)
            if (_sample.PadButtons[(int)b]) return true;
        return false;
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (_sample.Keys[(int)k]) return true;
        return false;
    }

    private void UpdateTouches()
    {
        _previousTouches.Clear();
        foreach (var t in _touches)
            if (t.Phase != TouchPhase.Ended) _previousTouches.Add(t);
        _touches.Clear();
        foreach (var (id, position) in _sample.Touches)
        {
            var phase = TouchPhase.Began;
            foreach (var p in _previousTouches)
                if (p.Id == id) phase = p.Position == position ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, position, phase));
        }
        foreach (var p in _previousTouches)
            if (!HasTouch(p.Id)) _touches.Add(p with { Phase = TouchPhase.Ended });
    }

    private bool HasTouch(int id)
    {
        foreach (var (tid, _) in _sample.Touches)
            if (tid == id) return true;
        return false;
    }
}
