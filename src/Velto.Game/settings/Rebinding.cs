using Velto.Engine.Input;
using Velto.Engine.Scene;

namespace Velto.Game.settings;

/// <summary>
/// A rebinding in progress: the next key (or gamepad button) the player presses becomes the action's; Esc
/// leaves it as it was. F3 and F11 stay the window's own.
/// </summary>
public sealed class Rebinding : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPads = Enum.GetValues<PadButton>();

    public GameAction action;
    public bool pad;
    public Action? done;

    protected override void OnFrame()
    {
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
        foreach (var key in AllKeys)
        {
            if (key is Key.None or Key.F3 or Key.F11 || !Input.GetKeyDown(key)) continue;
            Services.Get<SettingsService>().Change(s => s.Keys[action] = key);
            Finish();
            return;
        }
    }

    private void TakePad()
    {
        foreach (var button in AllPads)
        {
            if (button == PadButton.None || !Input.GetPadButtonDown(button)) continue;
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
