/*
 * Covers the player's settings from file to effect: saving and reading back, unreadable files,
 * volumes, key and gamepad bindings, the window and steering. Tests change values through
 * SettingsService.Change or by clicking cells on the SettingsScreen, then look at the running game
 * or mission HUD. Reopened builds a second game on the same data folder, so it sees only what has
 * already reached the disk. Input is queued for the fixture's next frame and does nothing until
 * the fixture is stepped.
 */
using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Platform;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.scenes;
using Velto.Game.settings;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.settings;

public sealed class SettingsTests : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    private SettingsService Settings => _f.Game.Services.Get<SettingsService>();

    // The next start of the game, on the same data folder.
    private SettingsService Reopened()
    {
        // The second game is disposed on return, so callers use nothing but Current from the
        // service they get. The first game is still open, which means no save on closing can help
        // a test pass.
        using var again = new Engine.Game(new Engine.GameOptions(_f.T.DataPath, 1));
        return new SettingsService(again);
    }

    [Fact]
    public void EveryChange_IsSavedAtOnce_AndTheNextStartReadsItBack()
    {
        Settings.Change(s =>
        {
            s.MusicVolume = 0.3f;
            s.Window = new WindowState(1600, 900, 40, 60, true, false);
            s.MouseSensitivity = 1.75f;
            s.InvertPitch = true;
            s.Keys[GameAction.Laser] = Key.K;
            s.Pads[GameAction.Emp] = PadButton.Y;
        });
        Assert.DoesNotContain(Directory.GetFiles(_f.T.DataPath), f => f.Contains(".tmp"));
        var read = Reopened().Current;
        // Comparing the formatted text covers each value the format writes. The checks below
        // compare the values themselves, since a value missing from the format would go unnoticed
        // here.
        Assert.Equal(Settings.Current.Format(), read.Format());
        Assert.Equal((0.3f, true, Key.K, PadButton.Y), (read.MusicVolume, read.Window.Fullscreen, read.Keys[GameAction.Laser], read.Pads[GameAction.Emp]));
        Assert.Equal(new WindowState(1600, 900, 40, 60, true, false), read.Window);
    }

    [Theory]
    [InlineData("master=loud\n")]
    [InlineData("key.Laser=NoSuchKey\n")]
    [InlineData("window=big\nmusic=0.5\n")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("music=0.5\n# a file far too long to be settings\n")]
    public void AnUnreadableFile_IsKeptAside_AndTheDefaultsAreUsed(string text)
    {
        // Far too long: the second case's line, repeated past any settings file's size.
        if (text.Contains('#')) text = string.Concat(Enumerable.Repeat(text, 2000));
        // Only the last case holds a '#', and it has grown to 94,000 characters by now. The path
        // is joined without a separator, so one of the two parts must bring it.
        File.WriteAllText(_f.T.DataPath + SettingsService.FileName, text);
        // With the .bad name already taken, the unreadable file must go to .bad.2 and leave the
        // earlier copy as it was.
        File.WriteAllText(_f.T.DataPath + SettingsService.FileName + ".bad", "an earlier copy");
        var settings = Reopened().Current;
        // One bad value rejects the whole file: the case with window=big ends with all defaults,
        // although its music line is well formed.
        Assert.Equal(new PlayerSettings().Format(), settings.Format());
        Assert.Equal("an earlier copy", File.ReadAllText(_f.T.DataPath + SettingsService.FileName + ".bad"));
        Assert.Equal(text, File.ReadAllText(_f.T.DataPath + SettingsService.FileName + ".bad.2"));
        Assert.Equal(new PlayerSettings().Format(), File.ReadAllText(_f.T.DataPath + SettingsService.FileName));
    }

    [Fact]
    public void AFileFromANewerGame_KeepsWhatItKnows()
    {
        // Names the game does not know are skipped, unlike a bad value under a known name, which
        // rejects the file. So music=0.2 survives next to hud.scale and key.Teleport.
        File.WriteAllText(_f.T.DataPath + SettingsService.FileName, "music=0.2\nhud.scale=2\nkey.Teleport=T\n");
        Assert.Equal(0.2f, Reopened().Current.MusicVolume);
        Assert.False(File.Exists(_f.T.DataPath + SettingsService.FileName + ".bad"));
    }

    [Fact]
    public void Volumes_TakeEffectAtOnce_AndResumeRestoresThePlayersVolume_NotFull()
    {
        var listener = AudioListener.Of(_f.Game);
        Settings.Change(s => (s.MasterVolume, s.EffectsVolume, s.MusicVolume) = (0.5f, 0.8f, 0.25f));
        // The master volume lands in both Volume and PlayerVolume. Pausing sets Volume to 0, and
        // PlayerVolume still holds the 0.5 to go back to.
        Assert.Equal((0.5f, 0.5f, 0.8f, 0.25f), (listener.Volume, listener.PlayerVolume, listener.EffectsVolume, listener.MusicVolume));

        // Made before the mission, as the warm-up makes it in the game, the music plays from the first frame.
        _ = Sounds.MissionMusic;
        var m = _f.LoadMission("drill2", fleet: s => s.Create("foe", tag: "enemy"));
        var music = _f.Scene.Find(MusicTrack.ObjectName)!.GetComponent<AudioSource>()!;
        Assert.True(music is { Music: true, Loop: true, IsPlaying: true });
        // The played volume is the track's loudness times music times master, here Loudness *
        // 0.125, compared with a small tolerance for float rounding.
        Assert.Contains(listener.Recent, p => p.Clip == "mission music" && Math.Abs(p.Volume - MusicTrack.Loudness * 0.25f * 0.5f) < 1e-4f);
        _f.Tap(Key.Escape);
        Assert.Equal(0f, listener.Volume);
        _f.Tap(Key.Enter);
        // Resuming must give 0.5, the player's own master volume, and not 1.
        Assert.Equal(0.5f, listener.Volume);
        Assert.False(m.Hud.PausePanel.ActiveSelf);
    }

    [Fact]
    public void ARebindingOnTheSettingsScreen_ShowsItsPromptAndClash_AndTakesEffectInTheMission()
    {
        _f.Load(SettingsScene.Name);
        var screen = _f.Scene.FindFirst<SettingsScreen>()!;
        Click("Laser key");
        Assert.True(screen.Rebinding);
        // While the prompt waits, Enter and the arrows are the key it waits for, not the menu's.
        _f.Tap(Key.B);
        Assert.False(screen.Rebinding);
        Assert.Equal(Key.B, Settings.Current.Keys[GameAction.Laser]);
        // B is already the key for Boost. The screen accepts the double binding and names the
        // other action on both rows instead of refusing it.
        Assert.Equal("also Boost", Clash("Laser"));
        Assert.Equal("also Laser", Clash("Boost"));

        Click("Laser pad");
        // The tap is only scheduled here; the two steps after it carry it to the screen.
        _f.Input.PadTap(_f.Next, PadButton.Y);
        _f.Step(2);
        Assert.Equal(PadButton.Y, Settings.Current.Pads[GameAction.Laser]);
        // Every clash is named, the key's and the button's.
        Assert.Equal("also Boost, Hyperjump", Clash("Laser"));
        Assert.Equal("also Laser", Clash("Hyperjump"));

        Click("Laser key");
        // Esc leaves the wait without being bound, so the laser stays on B.
        _f.Tap(Key.Escape);
        Assert.Equal(Key.B, Settings.Current.Keys[GameAction.Laser]);
        Click("Laser key");
        _f.Tap(Key.K);
        // The key no longer clashes; the gamepad button still does.
        Assert.Equal("also Hyperjump", Clash("Laser"));
        Assert.Equal("", Clash("Boost"));

        var m = _f.LoadMission("drill2", fleet: s => s.Create("foe", tag: "enemy"));
        Assert.Equal(Key.K, m.Hud.Laser.Key);
        // L is the laser's default key. After the rebinding it must do nothing, and only K may
        // switch the laser on.
        _f.Tap(Key.L);
        Assert.False(m.Hud.LaserFaces.On.ActiveSelf);
        _f.Tap(Key.K);
        Assert.True(m.Hud.LaserFaces.On.ActiveSelf);
        // The tutorial names the key the player has.
        Assert.StartsWith("K switches the laser", HowToPlayScene.Pages(Settings.Current)[2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeyThatOpensTheWait_HeldAsAPersonHoldsIt_IsNotTaken_TheNextPressIs(bool pad)
    {
        _f.Load(SettingsScene.Name);
        var screen = _f.Scene.FindFirst<SettingsScreen>()!;
        // The cell chosen with the keys, pressed with Enter (or A) and held 120 ms.
        var cell = _f.Scene.Objects.First(o => o.Name == (pad ? "Laser pad" : "Laser key") && o.IsAlive).GetComponent<Engine.UI.Button>()!;
        // Tab moves the focus one control at a time; the limit of 80 turns an unreachable cell
        // into a failed assertion instead of an endless loop.
        for (var i = 0; i < 80 && !cell.IsFocused; i++) _f.Tap(Key.Tab);
        Assert.True(cell.IsFocused);
        // Twice: the first wait is left with Esc; the second opens on a screen whose wait has run before.
        for (var wait = 1; wait <= 2; wait++)
        {
            if (wait == 2)
            {
                _f.Tap(Key.Escape);
                Assert.False(screen.Rebinding);
                // Leaving the first wait must keep the default binding, which shows that the press
                // that opened it was not taken either.
                Assert.Equal(pad ? PlayerSettings.DefaultPads[GameAction.Laser] : PlayerSettings.DefaultKeys[GameAction.Laser],
                    pad ? (object)Settings.Current.Pads[GameAction.Laser] : Settings.Current.Keys[GameAction.Laser]);
            }
            // Seven frames are about 117 ms. Stepping 12 goes past the release, so both the held
            // press and its letting go have been seen before the check.
            if (pad) _f.Input.PadHold(PadButton.A, _f.Next, _f.Next + 7);
            else _f.Input.HoldKey(Key.Enter, _f.Next, _f.Next + 7);
            _f.Step(12);
            Assert.True(screen.Rebinding, $"wait {wait} still waiting after the opening press is let go");
        }

        // Enter and A are valid bindings themselves: a fresh press of the same button that opened
        // the wait is now taken.
        if (pad) _f.Input.PadTap(_f.Next, PadButton.A);
        else _f.Input.Tap(_f.Next, Key.Enter);
        _f.Step(2);
        Assert.False(screen.Rebinding);
        if (pad) Assert.Equal(PadButton.A, Settings.Current.Pads[GameAction.Laser]);
        else Assert.Equal(Key.Enter, Settings.Current.Keys[GameAction.Laser]);
    }

    [Fact]
    public void ThreeActionsOnOneKey_EachRowNamesOrCountsTheOthers_AndTheSharedLineNamesThemAll()
    {
        // Laser is on L by default, so moving two more actions there makes three on one key.
        Settings.Change(s => (s.Keys[GameAction.Boost], s.Keys[GameAction.Missiles]) = (Key.L, Key.L));
        _f.Load(SettingsScene.Name);

        Assert.Equal("also Boost, Missiles", Clash("Laser"));
        // Groups are parted by three spaces, so Assert.Single proves that L is the only shared
        // binding. The "Shared: " label is removed before comparing.
        Assert.Equal("L: Boost, Laser, Missiles", Assert.Single(SettingsScreen.ClashLine(Settings.Current).Split("   ")).Replace("Shared: ", ""));
        Assert.Equal(SettingsScreen.ClashLine(Settings.Current), _f.Scene.Objects.First(o => o.Name == "shared" && o.IsAlive).GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void TheSettings_OpenFromThePauseCard_OverTheMission_AndChangeItsKeysAtOnce()
    {
        var m = _f.LoadMission("drill2", fleet: s => s.Create("foe", tag: "enemy"));
        _f.Tap(Key.Escape);
        _f.Tap(Key.O);
        var screen = _f.Scene.FindFirst<SettingsScreen>()!;
        // The active scene is still the mission: the settings lie over it and are not loaded in
        // its place.
        Assert.Equal("drill2", _f.Game.ActiveSceneName);
        Click("Boost key");
        _f.Tap(Key.J);
        Assert.Equal(Key.J, m.Hud.Boost.Key);
        Click("back");
        Assert.False(screen.IsAlive);
        // Going back lands on the pause card, so the mission has to be resumed with Enter before J
        // can reach the boost.
        Assert.True(m.Hud.PausePanel.ActiveSelf);
        _f.Tap(Key.Enter);
        _f.Tap(Key.J);
        Assert.True(m.Hud.BoostFaces.On.ActiveSelf);
    }

    [Fact]
    public void ResettingTheBindings_BringsEveryKeyBack()
    {
        Settings.Change(s => { s.Keys[GameAction.Laser] = Key.K; s.Pads[GameAction.Laser] = PadButton.Y; });
        _f.Load(SettingsScene.Name);
        Click("reset");
        // The whole text is compared, so the gamepad button must be back as well as the key.
        Assert.Equal(new PlayerSettings().Format(), Settings.Current.Format());
    }

    private string Clash(string action) => _f.Scene.Find(action + " clash")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Clicks the centre of the first living object with this name, then steps three frames so the
    /// queued click is handled before the caller looks.
    /// </summary>
    private void Click(string name)
    {
        var target = _f.Scene.Objects.First(o => o.Name == name && o.IsAlive);
        var at = target.GetComponent<RectTransform>()!.Rect.Center;
        _f.Input.Click(_f.Next, at);
        _f.Step(3);
    }

    [Fact]
    public void AWindowThePlayerResizedOrSentFullscreen_IsRemembered_OnceItSettles()
    {
        var moved = new WindowState(1400, 800, 12, 34, true, true);
        _f.Game.Screen.Window = moved;
        _f.Step();
        // The running settings follow the window within one frame, while the file still has the
        // old one. The write comes once the window has been left alone, within the 1.2 s run
        // below.
        Assert.Equal(moved, Settings.Current.Window);
        Assert.NotEqual(moved, Reopened().Current.Window);
        _f.Run(1.2f);
        Assert.Equal(moved, Reopened().Current.Window);
    }

    [Fact]
    public void InvertedPitch_AndSensitivity_ReachTheSteeringMidMission()
    {
        var m = _f.LoadMission("drill2", fleet: s => s.Create("foe", tag: "enemy"));
        _f.Input.HoldKey(Key.W, _f.Next, _f.Next + 3);
        _f.Step(2);
        var upright = m.Flight.touchdistancex;
        // Without this check a steering value of 0 would pass the inverted comparison at the end,
        // as -0 equals 0.
        Assert.NotEqual(0f, upright);
        // Runs past the end of the three-frame hold, so the second press starts with W released.
        _f.Step(4);

        Settings.Change(s => (s.InvertPitch, s.MouseSensitivity) = (true, 2f));
        Assert.Equal((true, 2f), (m.Hud.Steering.invertpitch, m.Hud.Steering.sensitivity));
        _f.Input.HoldKey(Key.W, _f.Next, _f.Next + 3);
        _f.Step(2);
        // Both readings come two frames into an equal hold. The exact opposite shows the pitch is
        // inverted and that a mouse sensitivity of 2 does not scale the keys.
        Assert.Equal(-upright, m.Flight.touchdistancex);
    }
}
