using Velto.Engine.Input;
using Velto.Engine.Scene;

namespace Velto.Game.settings;

/// <summary>
/// A rebinding in progress: the next key (or gamepad button) the player presses becomes the action's; Esc
/// leaves it as it was. F3 and F11 stay the window's own. Whatever was held as the wait began (the Enter or
/// A that chose the cell) counts only once it has been let go and pressed again.
/// </summary>
public sealed class Rebinding : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPads = Enum.GetValues<PadButton>();

    public GameAction action;
    public bool pad;
    public Action? done;

    private readonly bool[] _heldKeys = new bool[AllKeys.Length];
    private readonly bool[] _heldPads = new bool[AllPads.Length];

    protected override void OnEnable()
    {
        for (var i = 0; i < AllKeys.Length; i++) _heldKeys[i] = Input.GetKey(AllKeys[i]);
        for (var i = 0; i < AllPads.Length; i++) _heldPads[i] = Input.GetPadButton(AllPads[i]);
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < AllKeys.Length; i++) _heldKeys[i] &= Input.GetKey(AllKeys[i]);
        for (var i = 0; i < AllPads.Length; i++) _heldPads[i] &= Input.GetPadButton(AllPads[i]);
        if (Input.GetKeyDown(Key.Escape))
        {
            Finish();
            return;
        }
        if (pad) TakePad();
        else TakeKey();
    }

    private void TakeKey()
    {
        for (var i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            if (key is Key.None or Key.F3 or Key.F11 || _heldKeys[i] || !Input.GetKeyDown(key)) continue;
            Services.Get<SettingsService>().Change(s => s.Keys[action] = key);
            Finish();
            return;
        }
    }

    private void TakePad()
    {
        for (var i = 0; i < AllPads.Length; i++)
        {
            var button = AllPads[i];
            if (button == PadButton.None || _heldPads[i] || !Input.GetPadButtonDown(button)) continue;
            Services.Get<SettingsService>().Change(s => s.Pads[action] = button);
            Finish();
            return;
        }
    }

    private void Finish()
    {
        Enabled = false;
        done?.Invoke();
    }
}
