using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Game.scenes;

namespace Velto.Game.multiplayer;

/// <summary>
/// The small connection indicator of the matches and the clan room: the round trip to the server, green
/// while quick, pale when slow, red when bad, and how long the server has been silent once it is.
/// Read twice a second; the text changes only when its words do.
/// </summary>
public sealed class ConnectionReadout : Behaviour
{
    public const float Every = 0.5f;
    public const int SlowMs = 120;
    public const int BadMs = 300;
    public const int SilentMs = 1500;

    public Text? text;

    [NoCopy] private double _next;
    [NoCopy] private (int Ms, bool Silent) _shown = (int.MinValue, false);

    protected override void OnFrame()
    {
        if (text is null || Clock.RealTime < _next) return;
        _next = Clock.RealTime + Every;
        var rooms = this.Rooms();
        var quiet = rooms.QuietMs;
        var silent = quiet >= SilentMs;
        var ms = silent ? quiet / 1000 : rooms.RoundTripMs;
        if ((ms, silent) == _shown) return;
        _shown = (ms, silent);
        (text.Value, text.Color) = Words(ms, silent);
    }

    /// <summary>What the indicator says for a round trip (or, when silent, whole seconds of silence), and in which colour.</summary>
    public static (string Words, Engine.Maths.Color Colour) Words(int ms, bool silent) => (ms, silent) switch
    {
        (< 0, _) => ("Offline", ScreenKit.Warn),
        (_, true) => ("No answer for " + ms.ToString(CultureInfo.InvariantCulture) + " s", ScreenKit.Warn),
        (< SlowMs, _) => ("Ping " + ms.ToString(CultureInfo.InvariantCulture) + " ms", ScreenKit.Good),
        (< BadMs, _) => ("Ping " + ms.ToString(CultureInfo.InvariantCulture) + " ms", ScreenKit.Soft),
        _ => ("Ping " + ms.ToString(CultureInfo.InvariantCulture) + " ms", ScreenKit.Warn),
    };
}
