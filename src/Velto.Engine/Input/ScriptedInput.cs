using System.Numerics;

namespace Velto.Engine.Input;

/// <summary>
/// Input for tests: presses, drags, releases, keys, typing, touches and stick values that happen at given
/// frames (the game's frame numbers, the first frame being 1). What is held stays held until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(long Frame, Action<InputSample> Apply)> _events = new();
    private readonly InputSample _held = new();
    private int _next;
    private bool _sorted = true;

    /// <summary>The mouse goes down at <paramref name="at"/>.</summary>
    public ScriptedInput Press(long frame, Vector2 at) => At(frame, s => { s.MousePosition = at; s.MouseHeld = true; });

    /// <summary>The mouse moves to <paramref name="to"/>, held or not.</summary>
    public ScriptedInput Drag(long frame, Vector2 to) => At(frame, s => s.MousePosition = to);

    /// <summary>The host puts the cursor at <paramref name="to"/> for one frame, as the desktop does when it locks it.</summary>
    public ScriptedInput Warp(long frame, Vector2 to) =>
        At(frame, s => { s.MousePosition = to; s.MouseWarped = true; }).At(frame + 1, s => s.MouseWarped = false);

    /// <summary>The mouse comes up where it is.</summary>
    public ScriptedInput Release(long frame) => At(frame, s => s.MouseHeld = false);

    /// <summary>The mouse comes up at <paramref name="at"/>.</summary>
    public ScriptedInput Release(long frame, Vector2 at) => At(frame, s => { s.MousePosition = at; s.MouseHeld = false; });

    /// <summary>Down at <paramref name="frame"/>, up on the next frame, at one place.</summary>
    public ScriptedInput Click(long frame, Vector2 at) => Press(frame, at).Release(frame + 1, at);

    /// <summary>A key goes down and stays held.</summary>
    public ScriptedInput KeyDown(long frame, Key key) => At(frame, s => s.Keys[(int)key] = true);

    /// <summary>A key comes up.</summary>
    public ScriptedInput KeyUp(long frame, Key key) => At(frame, s => s.Keys[(int)key] = false);

    /// <summary>Holds a key from frame <paramref name="from"/> through frame <paramref name="through"/>.</summary>
    public ScriptedInput HoldKey(Key key, long from, long through) => KeyDown(from, key).KeyUp(through + 1, key);

    /// <summary>A key goes down at a frame and up on the next.</summary>
    public ScriptedInput Tap(long frame, Key key) => HoldKey(key, frame, frame);

    /// <summary>Characters typed during one frame.</summary>
    public ScriptedInput Type(long frame, string text) => At(frame, s => s.Characters.AddRange(text));

    /// <summary>A finger goes down at, or moves to, a place.</summary>
    public ScriptedInput Touch(long frame, int id, Vector2 at) => At(frame, s =>
    {
        var i = s.Touches.FindIndex(t => t.Id == id);
        if (i >= 0) s.Touches[i] = (id, at);
        else s.Touches.Add((id, at));
    });

    /// <summary>A finger is lifted.</summary>
    public ScriptedInput Lift(long frame, int id) => At(frame, s => s.Touches.RemoveAll(t => t.Id == id));

    /// <summary>The gamepad stick is pushed to a value (x right, y up).</summary>
    public ScriptedInput Stick(long frame, Vector2 value) => At(frame, s => s.Stick = value);

    /// <summary>A gamepad button goes down at a frame and up on the next.</summary>
    public ScriptedInput PadTap(long frame, PadButton button) =>
        At(frame, s => s.PadButtons[(int)button] = true).At(frame + 1, s => s.PadButtons[(int)button] = false);

    /// <summary>A gamepad button is held down from one frame through another.</summary>
    public ScriptedInput PadHold(PadButton button, long from, long through) =>
        At(from, s => s.PadButtons[(int)button] = true).At(through + 1, s => s.PadButtons[(int)button] = false);

    /// <summary>The gamepad triggers read a value (right less left).</summary>
    public ScriptedInput Triggers(long frame, float value) => At(frame, s => s.Triggers = value);

    void IInputSource.Sample(InputSample sample, long frame)
    {
        if (!_sorted)
        {
            // Stable, so that events of one frame apply in the order they were scripted.
            var ordered = _events.Skip(_next).OrderBy(e => e.Frame).ToList();
            _events.RemoveRange(_next, _events.Count - _next);
            _events.AddRange(ordered);
            _sorted = true;
        }
        for (; _next < _events.Count && _events[_next].Frame <= frame; _next++) _events[_next].Apply(_held);
        Copy(_held, sample);
        _held.Characters.Clear();
    }

    private ScriptedInput At(long frame, Action<InputSample> apply)
    {
        if (_events.Count > _next && _events[^1].Frame > frame) _sorted = false;
        _events.Add((frame, apply));
        return this;
    }

    private static void Copy(InputSample from, InputSample to)
    {
        to.MousePosition = from.MousePosition;
        to.MouseHeld = from.MouseHeld;
        to.MouseWarped = from.MouseWarped;
        Array.Copy(from.Keys, to.Keys, from.Keys.Length);
        Array.Copy(from.PadButtons, to.PadButtons, from.PadButtons.Length);
        to.Touches.Clear();
        to.Touches.AddRange(from.Touches);
        to.Characters.AddRange(from.Characters);
        to.Stick = from.Stick;
        to.Triggers = from.Triggers;
    }
}
