using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Platform;

namespace Velto.Game.settings;

/// <summary>
/// The player's settings for the whole run: read from "/settings.txt" in the data folder at start, put into
/// effect at once (volumes, window, flight keys) whenever they change, and written back through the same
/// atomic write as the progress files. An unreadable file is set aside as "/settings.txt.bad" (or the next
/// free copy) and the defaults are used. A window the player resized, moved or sent fullscreen is remembered a second after it settles.
/// </summary>
public sealed class SettingsService : IPolledService
{
    public const string FileName = "/settings.txt";
    private const double SettleSeconds = 1.0;

    // Far more than any settings file: one larger is not read, only set aside.
    private const int MaxBytes = 16 * 1024;

    private readonly Engine.Game _game;
    private double _windowChangedAt = -1;

    public SettingsService(Engine.Game game)
    {
        _game = game;
        Current = Load();
        Apply();
    }

    /// <summary>The settings in effect.</summary>
    public PlayerSettings Current { get; private set; }

    /// <summary>Raised after every change has been put into effect.</summary>
    public event Action? Changed;

    /// <summary>Changes the settings, puts them into effect and saves them.</summary>
    public void Change(Action<PlayerSettings> change)
    {
        change(Current);
        Apply();
        Save();
        Changed?.Invoke();
    }

    void IPolledService.Poll()
    {
        var screen = _game.Screen;
        if (screen.RequestedWindow is not null) return;
        var now = _game.Clock.RealTime;
        if (screen.Window != Current.Window)
        {
            Current.Window = screen.Window;
            _windowChangedAt = now;
        }
        else if (_windowChangedAt >= 0 && now - _windowChangedAt >= SettleSeconds)
        {
            _windowChangedAt = -1;
            Save();
        }
    }

    private PlayerSettings Load()
    {
        var data = _game.Data;
        if (!data.Exists(FileName)) return new PlayerSettings();
        var bytes = new byte[MaxBytes];
        int length;
        try { length = data.Read(FileName, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Error($"Could not read the settings \"{data.PathOf(FileName)}\": {e.Message}; using the defaults.");
            return new PlayerSettings();
        }
        if (length >= 0 && PlayerSettings.TryParse(System.Text.Encoding.UTF8.GetString(bytes, 0, length), out var settings)) return settings;
        // Kept aside with the progress files' own rule (never over an earlier copy), then the defaults go in its place.
        var kept = SetAside();
        _game.Log.Warning($"The settings \"{data.PathOf(FileName)}\" could not be read; " +
            (kept is null ? "they were dropped" : $"they are kept as \"{kept[1..]}\"") + " and the defaults are used.");
        settings = new PlayerSettings();
        Write(FileName, settings.Format());
        return settings;
    }

    private string? SetAside()
    {
        try { return _game.Data.MoveAside(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Error($"Could not set the unreadable settings aside: {e.Message}");
            return null;
        }
    }

    private void Save() => Write(FileName, Current.Format());

    private void Write(string name, string text)
    {
        try { _game.Data.WriteText(name, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Error($"Could not write the settings \"{_game.Data.PathOf(name)}\": {e.Message}");
        }
    }

    private void Apply()
    {
        var s = Current;
        var listener = AudioListener.Of(_game);
        listener.PlayerVolume = s.MasterVolume;
        listener.EffectsVolume = s.EffectsVolume;
        listener.MusicVolume = s.MusicVolume;
        if (_game.Screen.Window != s.Window) _game.Screen.RequestedWindow = s.Window;
        DefineFlightAxes(_game.Input, s);
    }

    // The arrows and the right-hand Shift and Ctrl stay as they are beside the player's own keys.
    private static void DefineFlightAxes(InputState input, PlayerSettings s)
    {
        input.DefineAxis(Axis("Horizontal", s, GameAction.TurnRight, GameAction.TurnLeft, Key.Right, Key.Left, AxisDevice.StickX));
        input.DefineAxis(Axis("Vertical", s, GameAction.NoseUp, GameAction.NoseDown, Key.Up, Key.Down, AxisDevice.StickY));
        input.DefineAxis(Axis("Thrust", s, GameAction.SpeedUp, GameAction.SlowDown, Key.RightShift, Key.RightControl, AxisDevice.Triggers));
        input.DefineAxis(Axis("Roll", s, GameAction.RollRight, GameAction.RollLeft, Key.None, Key.None, AxisDevice.None));
    }

    private static InputAxis Axis(string name, PlayerSettings s, GameAction up, GameAction down, Key fixedUp, Key fixedDown, AxisDevice device) =>
        new(name, Keys(s.Keys[up], fixedUp), Keys(s.Keys[down], fixedDown), device, 1f, [s.Pads[up]], [s.Pads[down]]);

    private static Key[] Keys(Key bound, Key fixedKey) => fixedKey == Key.None ? [bound] : [fixedKey, bound];
}
