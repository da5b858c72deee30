/*
 * Holds one player's settings in memory and turns them into text and back. Format writes the
 * lines; Read splits the text and hands each name and value to Apply, which goes through small
 * strict parsers that throw FormatException. TryParse is the entry point for text from outside and
 * turns that exception into false, while Copy sends the object's own text through the same route.
 * Reading starts from a fresh object with the defaults, so a name absent from the text keeps its
 * default.
 */
using System.Globalization;
using System.Text;
using Velto.Engine.Input;
using Velto.Engine.Platform;

namespace Velto.Game.settings;

/// <summary>
/// The player's settings: volumes, the window, vsync, mouse sensitivity, inverted pitch, and a key and a
/// gamepad button for every flight action. Kept as "name=value" lines; a line that cannot be read makes
/// the whole file unreadable, and names it does not know are skipped (a newer game's file).
/// </summary>
public sealed class PlayerSettings
{
    public const float LeastSensitivity = 0.25f;
    public const float MostSensitivity = 3f;

    /// <summary>
    /// Needs an entry for every GameAction, as does DefaultPads: Clashes looks actions up by
    /// indexer, which throws on a missing key.
    /// </summary>
    public static readonly IReadOnlyDictionary<GameAction, Key> DefaultKeys = new Dictionary<GameAction, Key>
    {
        [GameAction.NoseUp] = Key.W, [GameAction.NoseDown] = Key.S, [GameAction.TurnLeft] = Key.A, [GameAction.TurnRight] = Key.D,
        [GameAction.RollLeft] = Key.Q, [GameAction.RollRight] = Key.E, [GameAction.SpeedUp] = Key.LeftShift, [GameAction.SlowDown] = Key.LeftControl,
        [GameAction.Boost] = Key.B, [GameAction.Hyperjump] = Key.H, [GameAction.HopBack] = Key.R, [GameAction.Laser] = Key.L,
        [GameAction.Missiles] = Key.M, [GameAction.Emp] = Key.X, [GameAction.Pause] = Key.Escape, [GameAction.Home] = Key.Backspace,
        [GameAction.Advert] = Key.V,
    };

    public static readonly IReadOnlyDictionary<GameAction, PadButton> DefaultPads = new Dictionary<GameAction, PadButton>
    {
        [GameAction.NoseUp] = PadButton.None, [GameAction.NoseDown] = PadButton.None, [GameAction.TurnLeft] = PadButton.None,
        [GameAction.TurnRight] = PadButton.None, [GameAction.RollLeft] = PadButton.Left, [GameAction.RollRight] = PadButton.Right,
        [GameAction.SpeedUp] = PadButton.Up, [GameAction.SlowDown] = PadButton.Down, [GameAction.Boost] = PadButton.LeftShoulder,
        [GameAction.Hyperjump] = PadButton.Y, [GameAction.HopBack] = PadButton.X, [GameAction.Laser] = PadButton.A,
        [GameAction.Missiles] = PadButton.RightShoulder, [GameAction.Emp] = PadButton.B, [GameAction.Pause] = PadButton.Start,
        [GameAction.Home] = PadButton.Select, [GameAction.Advert] = PadButton.None,
    };

    /// <summary>
    /// The setters accept any value; volumes and sensitivity are brought into range only when text
    /// is read.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.6f;
    public WindowState Window { get; set; } = WindowState.Default;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertPitch { get; set; }
    /// <summary>
    /// A copy of the defaults, so that rebinding changes this player's table and not the shared
    /// static one.
    /// </summary>
    public Dictionary<GameAction, Key> Keys { get; } = new(DefaultKeys);
    public Dictionary<GameAction, PadButton> Pads { get; } = new(DefaultPads);

    /// <summary>Puts every key and gamepad button back as they came.</summary>
    public void ResetBindings()
    {
        foreach (var (action, key) in DefaultKeys) Keys[action] = key;
        foreach (var (action, pad) in DefaultPads) Pads[action] = pad;
    }

    /// <summary>
    /// Every other action bound to the same key or the same gamepad button, in the actions' order: the
    /// conflicts the settings screen shows.
    /// </summary>
    public List<GameAction> Clashes(GameAction action)
    {
        var found = new List<GameAction>();
        var key = Keys[action];
        var pad = Pads[action];
        foreach (var other in Enum.GetValues<GameAction>())
        {
            if (other == action) continue;
            // None means unbound and never clashes; otherwise TurnLeft and TurnRight, both without
            // a gamepad button by default, would be reported against each other.
            if ((key != Key.None && Keys[other] == key) || (pad != PadButton.None && Pads[other] == pad)) found.Add(other);
        }
        return found;
    }

    /// <summary>
    /// Copies by way of the text, so the new object has its own binding tables but also takes on
    /// the format's limits: a volume of 0.12345 arrives as 0.123.
    /// </summary>
    public PlayerSettings Copy()
    {
        var copy = new PlayerSettings();
        copy.Read(Format());
        return copy;
    }

    public string Format()
    {
        var w = Window;
        var b = new StringBuilder();
        Line(b, "master", Number(MasterVolume));
        Line(b, "effects", Number(EffectsVolume));
        Line(b, "music", Number(MusicVolume));
        Line(b, "window", string.Create(CultureInfo.InvariantCulture, $"{w.Width}x{w.Height}"));
        // If either coordinate is AnyPosition the whole line is left out, and a reader keeps the
        // default window's position.
        if (w.X != WindowState.AnyPosition && w.Y != WindowState.AnyPosition)
            Line(b, "position", string.Create(CultureInfo.InvariantCulture, $"{w.X},{w.Y}"));
        Line(b, "fullscreen", w.Fullscreen ? "1" : "0");
        Line(b, "vsync", w.VSync ? "1" : "0");
        Line(b, "sensitivity", Number(MouseSensitivity));
        Line(b, "invertpitch", InvertPitch ? "1" : "0");
        // Bindings are stored by enum member name. Renaming an action makes its saved lines be
        // skipped, while renaming a key or button makes files that use the old name unreadable.
        foreach (var (action, key) in Keys) Line(b, "key." + action, key.ToString());
        foreach (var (action, pad) in Pads) Line(b, "pad." + action, pad.ToString());
        return b.ToString();
    }

    /// <summary>Reads a settings file's text into these settings; false, with these settings unchanged, when any line is unreadable.</summary>
    public static bool TryParse(string text, out PlayerSettings settings)
    {
        settings = new PlayerSettings();
        try
        {
            settings.Read(text);
            return true;
        }
        catch (FormatException)
        {
            // Lines before the bad one have already been applied, so the half-filled object is
            // replaced by fresh defaults.
            settings = new PlayerSettings();
            return false;
        }
    }

    private void Read(string text)
    {
        // Trim does not remove a byte order mark; left in place it would become part of the first
        // name, which would then be skipped as unknown. The carriage return of a Windows line
        // ending does go with Trim below.
        foreach (var raw in text.TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            // Catches both a missing "=" (-1) and an empty name (0). Only the first "=" separates,
            // so later ones belong to the value.
            if (eq <= 0) throw new FormatException($"\"{line}\" is not name=value.");
            Apply(line[..eq].Trim(), line[(eq + 1)..].Trim());
        }
    }

    private void Apply(string name, string value)
    {
        var w = Window;
        switch (name)
        {
            case "master": MasterVolume = Fraction(value, 0f, 1f); break;
            case "effects": EffectsVolume = Fraction(value, 0f, 1f); break;
            case "music": MusicVolume = Fraction(value, 0f, 1f); break;
            case "window":
                var size = Pair(value, 'x');
                // Too small a size is raised, not refused: "100x900" gives 320 by 900. Using
                // "with" keeps the other window fields, so the window lines may come in any order.
                Window = w with { Width = Math.Max(size.A, 320), Height = Math.Max(size.B, 200) };
                break;
            case "position":
                var at = Pair(value, ',');
                Window = w with { X = at.A, Y = at.B };
                break;
            case "fullscreen": Window = w with { Fullscreen = Flag(value) }; break;
            case "vsync": Window = w with { VSync = Flag(value) }; break;
            case "sensitivity": MouseSensitivity = Fraction(value, LeastSensitivity, MostSensitivity); break;
            case "invertpitch": InvertPitch = Flag(value); break;
            default:
                if (name.StartsWith("key.", StringComparison.Ordinal)) Bind(Keys, name[4..], value);
                else if (name.StartsWith("pad.", StringComparison.Ordinal)) Bind(Pads, name[4..], value);
                break;
        }
    }

    private static void Bind<T>(Dictionary<GameAction, T> table, string action, string value) where T : struct, Enum
    {
        // An unknown action returns before its value is looked at, so only a known action can fail
        // on a bad key or button name.
        if (!Enum.TryParse<GameAction>(action, out var a)) return;
        // Enum.TryParse also accepts bare numbers that match no member, which IsDefined turns
        // away.
        table[a] = Enum.TryParse<T>(value, out var v) && Enum.IsDefined(v) ? v : throw new FormatException($"\"{value}\" is no {typeof(T).Name}.");
    }

    /// <summary>
    /// A finite number outside the range is clamped, so a sensitivity of 0.1 becomes 0.25; text,
    /// NaN and infinity throw.
    /// </summary>
    private static float Fraction(string value, float least, float most) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? Math.Clamp(f, least, most)
            : throw new FormatException($"\"{value}\" is not a number.");

    private static bool Flag(string value) => value switch
    {
        "1" => true,
        "0" => false,
        _ => throw new FormatException($"\"{value}\" is not 0 or 1."),
    };

    /// <summary>
    /// A leading sign is allowed, so "-8,30" gives (-8, 30), but inner spaces are not: "1280 x 720"
    /// throws, as does a number too large for an int.
    /// </summary>
    private static (int A, int B) Pair(string value, char between)
    {
        var parts = value.Split(between);
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b))
            return (a, b);
        throw new FormatException($"\"{value}\" is not two whole numbers.");
    }

    /// <summary>
    /// Rounds to at most three decimals, with a point in every culture, as Fraction expects.
    /// </summary>
    private static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static void Line(StringBuilder b, string name, string value) => b.Append(name).Append('=').Append(value).Append('\n');
}
