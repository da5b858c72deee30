/*
 * Builds the settings card over a scene and keeps its labels in step with the player's settings.
 * Open creates the canvas, then the builder methods add the rows and note each label that must
 * change, in _values for general settings and in _rows for bindings. Buttons never write a label
 * themselves: they edit through SettingsService.Change, and Show, subscribed to the service's
 * Changed event, rewrites every label from Current. Rebind shows a prompt built in advance and
 * arms the Rebinding component on it to take the next key or button.
 */
using System.Globalization;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Platform;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.settings;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The settings, over whatever screen opened them (the settings scene, a mission's pause card): volumes,
/// the window, vsync, mouse sensitivity, inverted pitch, and a key and a gamepad button for every flight
/// action, with clashes shown and a reset. Every change takes effect and is saved at once.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string CanvasName = "settings";
    public const int Order = 600;
    public const string PromptText = "Press a key for {0}\nEsc leaves it as it was";
    public const string PadPromptText = "Press a gamepad button for {0}\nEsc leaves it as it was";

    /// <summary>The window sizes the settings step through.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1100, 620), (1280, 720), (1440, 810), (1600, 900), (1920, 1080)];

    /// <summary>
    /// Sets the order of the binding rows and of the names in the shared line. Show and Group look
    /// up each of these in Keys and Pads by index, so both dictionaries need an entry for every
    /// action, with None standing for unbound.
    /// </summary>
    private static readonly GameAction[] Actions = Enum.GetValues<GameAction>();
    /// <summary>
    /// One press moves a volume by a tenth of its 0 to 1 range, shown as 10 %.
    /// </summary>
    private const float Step = 0.1f;
    /// <summary>
    /// Distance from one binding row to the next; the rows are 23 high, which leaves a gap of 2.
    /// </summary>
    private const float RowHeight = 25f;
    /// <summary>
    /// What is left of the 520 wide bindings column after the clash label's start at 362. Show also
    /// uses it to work out the font size that fits, so the layout and the fitting must change
    /// together.
    /// </summary>
    private const float ClashWidth = 158f;
    private const int ClashSize = SmallSize - 2;
    private const int LeastClashSize = 10;

    /// <summary>
    /// The three labels of each action's row, filled once by BuildBindings and rewritten by Show.
    /// </summary>
    private readonly Dictionary<GameAction, (Text Key, Text Pad, Text Clash)> _rows = new();
    /// <summary>
    /// Each general setting's label with the function that words it, so Show needs no knowledge of
    /// the separate settings.
    /// </summary>
    private readonly List<(Text Value, Func<PlayerSettings, string> Show)> _values = new();
    private SceneObject? _prompt;
    private Text? _promptText;
    private Rebinding? _rebinding;
    private Text? _clashLine;
    /// <summary>
    /// Set in OnStart and kept so that OnDestroy takes off the same handler that was added.
    /// </summary>
    private Action _refresh = null!;

    /// <summary>Called when the player closes the settings.</summary>
    public Action? closed;

    /// <summary>Opens the settings over the scene; returns the screen.</summary>
    public static SettingsScreen Open(Scene scene, Action? onClose = null)
    {
        var canvas = Menu(scene, CanvasName, Order);
        var view = canvas.GetComponent<Canvas>()!;
        view.Modal = true;
        scene.CreateFill("shade", canvas).AddImage(new Color(0.01f, 0.02f, 0.05f, 0.94f));
        // The component has to exist before the rows are built, because the builders are its
        // instance methods and fill its lists.
        var screen = canvas.AddComponent<SettingsScreen>(s => s.closed = onClose);
        var card = Panel(scene, "card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060, 590), CardColour);
        Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(600, 50), "Settings", TitleSize - 8, Accent);
        screen.BuildGeneral(scene, card);
        screen.BuildBindings(scene, card);
        view.Back = Button(scene, "back", card, new Vector2(1f, 0f), new Vector2(-20, 14), new Vector2(170, 48), "Back", Key.None, screen.Close);
        Button(scene, "reset", card, new Vector2(1f, 0f), new Vector2(-200, 14), new Vector2(250, 48), "Reset keys and buttons", Key.None,
            () => screen.Settings.Change(s => s.ResetBindings()));
        screen._clashLine = Label(scene, "shared", card, Vector2.Zero, new Vector2(20, 10), new Vector2(570, 56), "", SmallSize - 2, Warn, TextAnchor.MiddleLeft);
        screen.BuildPrompt(scene);
        return screen;
    }

    /// <summary>
    /// Looked up on each use, so button handlers hold no reference to the service between presses.
    /// </summary>
    private SettingsService Settings => Services.Get<SettingsService>();

    protected override void OnStart()
    {
        _refresh = Show;
        Settings.Changed += _refresh;
        // The value labels are created empty, so they need one filling before any change is
        // announced.
        Show();
    }

    protected override void OnDestroy()
    {
        // The service can outlive this screen, and a handler left on it would go on writing to the
        // labels of a closed screen.
        if (Scene is not null) Services.TryGet<SettingsService>()?.Changed -= _refresh;
    }

    /// <summary>Closes the settings and hands back to the screen beneath.</summary>
    public void Close()
    {
        Object.Destroy();
        // The callback comes last because it may replace the whole scene, as it does when the
        // settings scene loads the menu.
        closed?.Invoke();
    }

    /// <summary>Starts a rebinding: the next key (or gamepad button) pressed becomes the action's.</summary>
    public void Rebind(GameAction action, bool pad)
    {
        // All three are set by BuildPrompt; before that a request to rebind does nothing.
        if (_prompt is null || _rebinding is null || _promptText is null) return;
        _rebinding.action = action;
        _rebinding.pad = pad;
        // Enabled only after the action and the device are set, so the component never starts
        // listening with the previous request's target.
        _rebinding.Enabled = true;
        _promptText.Value = string.Format(CultureInfo.InvariantCulture, pad ? PadPromptText : PromptText, Words(action));
        _prompt.SetActive(true);
    }

    /// <summary>True while a rebinding waits for its key.</summary>
    public bool Rebinding => _prompt is { ActiveSelf: true };

    private void BuildGeneral(Scene scene, SceneObject card)
    {
        var column = scene.CreateElement("general", card, new Vector2(0f, 1f), new Vector2(20, -70), new Vector2(470, 500), new Vector2(0f, 1f)).Object;
        var row = 0;
        // The change functions receive the current settings and a direction, -1 or 1, from
        // Stepper. Clamping keeps a volume in range, so pressing up at 100 % leaves it there.
        Stepper(scene, column, row++, "Master volume", s => Percent(s.MasterVolume), (s, d) => s.MasterVolume = Math.Clamp(s.MasterVolume + d * Step, 0f, 1f));
        Stepper(scene, column, row++, "Effects volume", s => Percent(s.EffectsVolume), (s, d) => s.EffectsVolume = Math.Clamp(s.EffectsVolume + d * Step, 0f, 1f));
        Stepper(scene, column, row++, "Music volume", s => Percent(s.MusicVolume), (s, d) => s.MusicVolume = Math.Clamp(s.MusicVolume + d * Step, 0f, 1f));
        // The window settings are replaced as a whole through "with", which carries over the size
        // and vsync while only this flag flips.
        Toggle(scene, column, row++, "Fullscreen", s => OnOff(s.Window.Fullscreen), s => s.Window = s.Window with { Fullscreen = !s.Window.Fullscreen });
        Stepper(scene, column, row++, "Window size", s => string.Create(CultureInfo.InvariantCulture, $"{s.Window.Width}×{s.Window.Height}"), StepSize);
        Toggle(scene, column, row++, "Vsync", s => OnOff(s.Window.VSync), s => s.Window = s.Window with { VSync = !s.Window.VSync });
        Stepper(scene, column, row++, "Mouse sensitivity", s => s.MouseSensitivity.ToString("0.##", CultureInfo.InvariantCulture) + "×",
            (s, d) => s.MouseSensitivity = Math.Clamp(MathF.Round((s.MouseSensitivity + d * 0.25f) * 4f) / 4f, PlayerSettings.LeastSensitivity, PlayerSettings.MostSensitivity));
        Toggle(scene, column, row, "Inverted pitch", s => OnOff(s.InvertPitch), s => s.InvertPitch = !s.InvertPitch);
    }

    private static void StepSize(PlayerSettings s, int d)
    {
        var at = Array.FindIndex(Sizes, z => z.Width == s.Window.Width && z.Height == s.Window.Height);
        // A size that is not in the list has no neighbours to step to, so either button picks
        // entry 1, 1280×720. Otherwise the index stops at the ends: down from 1100×620 stays
        // there.
        var next = at < 0 ? 1 : Math.Clamp(at + d, 0, Sizes.Length - 1);
        s.Window = s.Window with { Width = Sizes[next].Width, Height = Sizes[next].Height };
    }

    private void Stepper(Scene scene, SceneObject column, int row, string words, Func<PlayerSettings, string> show, Action<PlayerSettings, int> change)
    {
        var y = -row * 56f;
        Label(scene, words, column, new Vector2(0f, 1f), new Vector2(0, y), new Vector2(200, 44), words, BodySize, Ink, TextAnchor.MiddleLeft);
        // The handler passes only a direction; the label beside it changes when Show runs, not
        // here.
        Button(scene, words + " down", column, new Vector2(0f, 1f), new Vector2(210, y), new Vector2(56, 44), "–", Key.None, () => Settings.Change(s => change(s, -1)), HeadingSize);
        var value = Label(scene, words + " value", column, new Vector2(0f, 1f), new Vector2(272, y), new Vector2(130, 44), "", BodySize, Accent);
        Button(scene, words + " up", column, new Vector2(0f, 1f), new Vector2(408, y), new Vector2(56, 44), "+", Key.None, () => Settings.Change(s => change(s, 1)), HeadingSize);
        _values.Add((value, show));
    }

    private void Toggle(Scene scene, SceneObject column, int row, string words, Func<PlayerSettings, string> show, Action<PlayerSettings> change)
    {
        var y = -row * 56f;
        Label(scene, words, column, new Vector2(0f, 1f), new Vector2(0, y), new Vector2(200, 44), words, BodySize, Ink, TextAnchor.MiddleLeft);
        // The button's own caption serves as the value label. At 254 wide it ends at 464, level
        // with the steppers' up buttons.
        var button = Button(scene, words + " switch", column, new Vector2(0f, 1f), new Vector2(210, y), new Vector2(254, 44), "", Key.None,
            () => Settings.Change(change));
        _values.Add((LabelOf(button), show));
    }

    private void BuildBindings(Scene scene, SceneObject card)
    {
        var column = scene.CreateElement("bindings", card, new Vector2(1f, 1f), new Vector2(-20, -62), new Vector2(520, 470), new Vector2(1f, 1f)).Object;
        Label(scene, "key heading", column, new Vector2(0f, 1f), new Vector2(170, 0), new Vector2(90, 24), "Key", SmallSize, Soft);
        Label(scene, "pad heading", column, new Vector2(0f, 1f), new Vector2(266, 0), new Vector2(90, 24), "Gamepad", SmallSize, Soft);
        for (var i = 0; i < Actions.Length; i++)
        {
            // Declared inside the loop so that each row's click handlers capture their own action;
            // a variable shared by all rows would leave every button rebinding the same one.
            var action = Actions[i];
            var y = -26f - i * RowHeight;
            Label(scene, action + " name", column, new Vector2(0f, 1f), new Vector2(0, y), new Vector2(165, 23), Words(action), SmallSize, Ink, TextAnchor.MiddleLeft);
            var key = Button(scene, action + " key", column, new Vector2(0f, 1f), new Vector2(170, y), new Vector2(90, 23), "", Key.None,
                () => Rebind(action, pad: false), SmallSize);
            var pad = Button(scene, action + " pad", column, new Vector2(0f, 1f), new Vector2(266, y), new Vector2(90, 23), "", Key.None,
                () => Rebind(action, pad: true), SmallSize);
            var clash = Label(scene, action + " clash", column, new Vector2(0f, 1f), new Vector2(362, y), new Vector2(ClashWidth, 23), "", ClashSize, Warn, TextAnchor.MiddleLeft);
            // Clash words must stay on a single line, since the next row starts just 2 below; Show
            // shrinks the text instead.
            clash.WordWrap = false;
            _rows[action] = (LabelOf(key), LabelOf(pad), clash);
        }
    }

    // While a rebinding waits, a modal canvas with no buttons holds every key for it.
    private void BuildPrompt(Scene scene)
    {
        // Ten above the settings' own order, so the prompt lies over the card that opened it.
        _prompt = scene.CreateCanvas("rebinding", Order + 10);
        _prompt.GetComponent<Canvas>()!.Modal = true;
        _prompt.Transform.SetParent(Object.Transform);
        scene.CreateFill("shade", _prompt).AddImage(new Color(0f, 0f, 0f, 0.55f));
        var card = Panel(scene, "card", _prompt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 160), CardColour);
        _promptText = Label(scene, "prompt", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 120), "", HeadingSize - 4, Ink);
        _rebinding = _prompt.AddComponent<Rebinding>(r => r.done = () => _prompt.SetActive(false));
        // Built switched off and hidden; otherwise it would take a key before any rebinding was
        // asked for. Rebind turns both on, and the done callback hides the prompt again.
        _rebinding.Enabled = false;
        _prompt.SetActive(false);
    }

    private void Show()
    {
        var s = Settings.Current;
        // Rewrites every label whichever setting changed, since one rebinding can alter the
        // clashes on several rows.
        foreach (var (value, show) in _values) value.Value = show(s);
        foreach (var (action, row) in _rows)
        {
            row.Key.Value = KeyCaption.Of(s.Keys[action]);
            row.Pad.Value = KeyCaption.Of(s.Pads[action]);
            var clashes = s.Clashes(action);
            var words = ClashWords(clashes);
            // Several names shrink to stay on their row; too many for it, it counts them and the line below names them.
            row.Clash.FontSize = Math.Min(ClashSize, (int)(ClashWidth / MathF.Max(1f, words.Length * 0.55f)));
            // With 28 letters the fit is still 10; with 29 it drops to 9 and the row gives a count
            // instead, back at full size.
            if (row.Clash.FontSize < LeastClashSize)
                (row.Clash.Value, row.Clash.FontSize) = ("also " + clashes.Count.ToString(CultureInfo.InvariantCulture) + " others", ClashSize);
            else row.Clash.Value = words;
        }
        if (_clashLine is not null) _clashLine.Value = ClashLine(s);
    }

    /// <summary>Every key or gamepad button that more than one action shares, with all of them: "L: Laser, Boost".</summary>
    public static string ClashLine(PlayerSettings s)
    {
        var line = new System.Text.StringBuilder();
        Group(line, s.Keys, Key.None, k => KeyCaption.Of(k));
        Group(line, s.Pads, PadButton.None, p => "pad " + KeyCaption.Of(p));
        return line.Length == 0 ? "" : "Shared: " + line;
    }

    private static void Group<T>(System.Text.StringBuilder line, Dictionary<GameAction, T> bound, T none, Func<T, string> caption) where T : struct, Enum
    {
        // Unbound actions are dropped first, or all of them would count as sharing None. Groups
        // come in the order of their first action, and a group of one is no clash.
        foreach (var group in Actions.Where(a => !bound[a].Equals(none)).GroupBy(a => bound[a]).Where(g => g.Count() > 1))
        {
            // The builder is shared by both calls from ClashLine, so this also parts the last key
            // group from the first gamepad group.
            if (line.Length > 0) line.Append("   ");
            line.Append(caption(group.Key)).Append(": ").AppendJoin(", ", group.Select(Words));
        }
    }

    /// <summary>"also" and every other action on the same key or button: "also Boost, Laser"; empty for none.</summary>
    public static string ClashWords(List<GameAction> clashes)
    {
        if (clashes.Count == 0) return "";
        var words = new System.Text.StringBuilder("also ");
        for (var i = 0; i < clashes.Count; i++) words.Append(i == 0 ? "" : ", ").Append(Words(clashes[i]));
        return words.ToString();
    }

    /// <summary>An action as the player reads it: "Nose up", "Hop back".</summary>
    public static string Words(GameAction action)
    {
        // The general rule below would give "Emp", as only its first letter is a capital.
        if (action == GameAction.Emp) return "EMP";
        var name = action.ToString();
        var words = new System.Text.StringBuilder(name.Length + 4).Append(name[0]);
        for (var i = 1; i < name.Length; i++)
        {
            // Each later capital starts a new lower-case word, so "NoseUp" becomes "Nose up"; a
            // name with several capitals in a row would be split letter by letter and needs its
            // own case above.
            if (char.IsUpper(name[i])) words.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else words.Append(name[i]);
        }
        return words.ToString();
    }

    /// <summary>
    /// Rounds before the cast, which by itself would cut 69.9 down to 69.
    /// </summary>
    private static string Percent(float f) => ((int)MathF.Round(f * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "On" : "Off";
}
