using System.Globalization;
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.ship;
using UiText = Velto.Engine.UI.Text;

namespace Velto.Game.campaign;

/// <summary>
/// Runs a mission around the player, from the timer text it sits on: the start banner, the count-down, the
/// balances and counters, win and loss, the reward, the unlock, and the mission screen's buttons.
/// Fighters are counted by tag every frame, never held.
/// </summary>
public sealed class levelmanager : Behaviour
{
    public const string MenuScene = "menu";
    public const string FailedText = "Mission failed\n+0cc\n+0 Gems";

    public int screenlevel;
    public float timeRemaining;
    public SceneObject[] startui = [];
    public SceneObject? healthbar;
    public SceneObject? enemiesleft;
    public SceneObject? explosion;
    public SceneObject? player;
    public int level;
    public SceneObject? teamleft;
    public SceneObject? camera;
    public string path = "";
    public SceneObject? Text;
    public RectTransform? texttransform;
    public SceneObject? explosionaudio;
    public string pathcc = "";
    public string pathgems = "";
    public UiText? gemtext;
    public UiText? cctext;
    public int added;
    public int empavailable;
    public SceneObject? empbtn;
    public SceneObject? emptext;
    public string gameId = "";
    private ShownNumber _gems, _cc, _enemies, _team, _timer;
    private double _empReadyAt;

    /// <summary>Game seconds until the EMP button unlocks; 0 once it has (the screen counts it down).</summary>
    public float EmpReadyIn => (float)Math.Max(0.0, _empReadyAt - Clock.Time);

    protected override void OnStart()
    {
        if (empbtn is not null)
        {
            SetEmpInteractable(false);
            StartEmpLock(7f);
            ShowEmpCharges();
        }
        this.Adverts().Initialize(gameId, testMode: false);
        pathcc = Data.PathOf(ProgressFiles.Cc);
        pathgems = Data.PathOf(ProgressFiles.Gems);
        added = 0;
        path = Data.PathOf(ProgressFiles.Level);
        var progress = this.Progress();
        progress.Ensure(ProgressFiles.Level, "0");
        progress.Ensure(ProgressFiles.Cc, "0");
        progress.Ensure(ProgressFiles.Gems, "0");
        screenlevel = MissionNumber(Game.ActiveSceneName);
        level = progress.ReadNumber(ProgressFiles.Level);
        Log.Debug(screenlevel.ToString(CultureInfo.InvariantCulture));
        foreach (var o in startui) o.SetActive(true);
        StartSequence(stopui(4f));
        if (ResultTextIn(Scene!) is not { } result) return;
        Text = result;
        texttransform = result.GetComponent<RectTransform>();
    }

    /// <summary>The result text, child 2 of "Canvas", or null when the scene has no such child.</summary>
    public static SceneObject? ResultTextIn(Scene scene)
    {
        var canvas = scene.Find("Canvas");
        return canvas is null || canvas.Transform.ChildCount <= 2 ? null : canvas.Transform.GetChild(2).Object;
    }

    /// <summary>
    /// The mission number: the digit at position 5 of the scene name ("level10" reads as 1). A name
    /// without a digit there (a test or sandbox scene) counts as mission 0 instead of failing.
    /// </summary>
    public static int MissionNumber(string sceneName) =>
        sceneName.Length > 5 && char.IsAsciiDigit(sceneName[5]) ? sceneName[5] - '0' : 0;

    protected override void OnLateFrame()
    {
        HideSpentEmp();
        var progress = this.Progress();
        _gems.Show(gemtext, "", progress.ReadNumber(ProgressFiles.Gems));
        _cc.Show(cctext, "", progress.ReadNumber(ProgressFiles.Cc));

        var scene = Scene!;
        var enemies = scene.CountWithTag("enemy");
        if (enemies == 0 && scene.CountWithTag("enemy2") == 0 && scene.CountWithTag("enemy3") == 0) won();
        else if (enemies == 0 && Game.ActiveSceneName == "level7") won();

        _enemies.Show(enemiesleft?.GetComponent<UiText>(), "Enemies =", enemies);
        _team.Show(teamleft?.GetComponent<UiText>(), "Team =", scene.CountWithTag("friend"));

        if (healthbar?.GetComponent<Healthbar>() is { health: <= 0f }) ShipDestroyed();

        CountDown();
        if (timeRemaining < 0f)
        {
            if (enemies > 0) lost();
            else won();
        }
    }

    private void HideSpentEmp()
    {
        if (empbtn is null || empavailable != 0) return;
        empbtn.SetActive(false);
        emptext?.SetActive(false);
    }

    // Shows the time left before this frame's share is taken off.
    private void CountDown()
    {
        var own = GetComponent<UiText>();
        // Rounded to a whole number; a value just below zero shows as 0, not "-0".
        _timer.Show(own, "", (int)MathF.Round(timeRemaining, MidpointRounding.AwayFromZero));
        if (timeRemaining > 0f) timeRemaining -= Clock.DeltaTime;
        if (own is not null) own.Color = timeRemaining < 30f ? Color.Red : Color.White;
    }

    private void ShipDestroyed()
    {
        explosion?.SetActive(true);
        explosionaudio?.SetActive(true);
        explosion?.Transform.Detach();
        if (camera?.GetComponent<CameraFlightFollow>() is { } follow) follow.Enabled = false;
        player?.Destroy();
        StartSequence(lostaftersometime(2f));
    }

    public void won()
    {
        var screen = Screen;
        var x = screen.Width / 2;
        var y = screen.Height / 2;
        var reward = MissionReward.For(Game.ActiveSceneName);
        PlaceResult(x, y + (reward?.Height ?? 200));
        if (reward is not null) SetResultText(reward.Text);
        StyleResult(Color.Green);
        Settle(this.Progress(), added == 0 ? reward : null, screenlevel >= level ? screenlevel + 1 : null);
        if (added == 0) added++;
        StartSequence(mainmenu(5f));
    }

    public void lost()
    {
        SetResultText(FailedText);
        if (Text?.GetComponent<Body2D>() is { } body) body.Velocity = Vector2.Zero;
        StyleResult(Color.Red);
        PlaceResult(Screen.Width / 2, Screen.Height / 2);
        StartSequence(reload(5f));
    }

    /// <summary>The EMP button's press: one charge used, the button locked for 5 s.</summary>
    public void empstrt()
    {
        empavailable--;
        ShowEmpCharges();
        SetEmpInteractable(false);
        StartEmpLock(5f);
    }

    private void StartEmpLock(float seconds)
    {
        _empReadyAt = Math.Max(_empReadyAt, Clock.Time + seconds);
        StartSequence(activateemp(seconds));
    }

    /// <summary>The pause button's press: game time and sound stop until the pause panel resumes them.</summary>
    public void playpause()
    {
        Log.Debug("pause");
        Clock.TimeScale = 0f;
        AudioListener.Of(Game).Volume = 0f;
    }

    public void home() => Game.LoadScene(MenuScene);

    public void ShowInterstitialAd() => this.Adverts().ShowInterstitialAd();

    private IEnumerable<Wait> stopui(float seconds)
    {
        yield return Wait.Seconds(seconds);
        foreach (var o in startui) o.SetActive(false);
    }

    private IEnumerable<Wait> activateemp(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SetEmpInteractable(true);
    }

    private IEnumerable<Wait> lostaftersometime(float seconds)
    {
        yield return Wait.Seconds(seconds);
        lost();
    }

    private IEnumerable<Wait> mainmenu(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Clock.TimeScale = 1f;
        Game.LoadScene(MenuScene);
    }

    private IEnumerable<Wait> reload(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Clock.TimeScale = 1f;
        if (Random.Range(0, 10) <= 6) Game.ReloadScene();
    }

    /// <summary>
    /// A win's files as one change, in the rules' order: the reward's cc, then its gems, then the unlocked
    /// level; a crash never pays without unlocking or unlocks without paying.
    /// </summary>
    public static void Settle(ProgressFiles progress, MissionReward? reward, int? unlock)
    {
        var change = progress.Change();
        if (reward is not null) change.Add(ProgressFiles.Cc, reward.Cc).Add(ProgressFiles.Gems, reward.Gems);
        if (unlock is { } next) change.WriteNumber(ProgressFiles.Level, next);
        change.Commit();
    }

    private void SetEmpInteractable(bool on)
    {
        if (empbtn?.GetComponent<Button>() is { } button) button.Interactable = on;
    }

    private void ShowEmpCharges() => SetLabel(emptext, "EMP " + empavailable.ToString(CultureInfo.InvariantCulture));

    private void PlaceResult(int x, int y)
    {
        if (texttransform is not null) texttransform.Position = new Vector2(x, y);
    }

    private void SetResultText(string value)
    {
        if (Text?.GetComponent<UiText>() is { } t) t.Value = value;
    }

    private void StyleResult(Color color)
    {
        if (Text?.GetComponent<UiText>() is not { } t) return;
        t.Color = color;
        t.FontSize = 30;
    }

    private static void SetLabel(SceneObject? holder, string value)
    {
        if (holder?.GetComponent<UiText>() is { } t) t.Value = value;
    }
}
