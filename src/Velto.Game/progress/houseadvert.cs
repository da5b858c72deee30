using System.Globalization;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.progress;

/// <summary>
/// A house advert for Velto over the whole screen: a live reel of the game's craft in battle, a pitch and a
/// countdown. Game time stands still while it
/// shows. An interstitial can be skipped; a rewarded video can be closed early, which pays nothing.
/// </summary>
public sealed class houseadvert : Behaviour
{
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 10f;
    public const Key SkipKey = Key.K;

    private static readonly string[] Pitches =
    [
        "Ten missions. One fleet to win back.\nTake proximity310, then proximity311.",
        "Fly with friends: rooms of three,\nfive lives each, one score board.",
        "Join a clan of forty and chat\nwhile you clear the NS federation’s skies.",
    ];

    public string placementId = "";
    public float secondsLeft;
    public Text? countdown;

    private AdvertReel? _reel;
    private float _timeScaleBefore;
    private bool _over;
    private int _shownSeconds = -1;

    /// <summary>Puts an advert of the placement over the scene and returns it.</summary>
    internal static houseadvert Present(Scene scene, string placementId, int pitch)
    {
        var rewarded = placementId == AdvertService.RewardedPlacement;
        var canvas = scene.CreateCanvas("advert", sortOrder: 1000);
        // The screen beneath takes no keys while the advert covers it, and does not show through it.
        var view = canvas.GetComponent<Canvas>()!;
        view.Modal = true;
        view.Navigable = true;
        var backdrop = scene.CreateFill("backdrop", canvas);
        backdrop.AddImage(new Color(0.02f, 0.03f, 0.09f, 1f));
        scene.CreateElement("title", canvas, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(900f, 110f))
            .AddText("VELTO", 96, ScreenKit.Accent);
        // The reel: the game's own battle, filmed live far off, in a frame between the title and the pitch.
        var reel = scene.Create("advert reel").AddComponent<AdvertReel>();
        var frame = ScreenKit.Panel(scene, "reel frame", canvas, new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(652f, 372f));
        var film = scene.CreateElement("reel", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 360f)).AddImage(Color.White);
        film.Picture = AdvertReel.Picture;
        film.RaycastTarget = false;
        scene.CreateElement("pitch", canvas, new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(900f, 100f))
            .AddText(Pitches[pitch % Pitches.Length], 32, ScreenKit.Ink);
        var count = scene.CreateElement("countdown", canvas, new Vector2(0.5f, 0.05f), Vector2.Zero, new Vector2(600f, 40f))
            .AddText("", 26, ScreenKit.Soft);
        var advert = canvas.AddComponent<houseadvert>(a =>
        {
            a.placementId = placementId;
            a.secondsLeft = rewarded ? RewardedSeconds : InterstitialSeconds;
            a.countdown = count;
            a._reel = reel;
        });
        var skip = ScreenKit.Button(scene, "skip", canvas, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(300f, 60f),
            rewarded ? "Close, no reward" : "Skip", SkipKey, advert.skip, 24);
        view.Back = skip;
        advert.ShowCountdown();
        return advert;
    }

    protected override void OnCreate()
    {
        _timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
    }

    protected override void OnFrame()
    {
        // Counted in real time: game time is frozen while the advert shows.
        secondsLeft -= Clock.UnscaledDeltaTime;
        if (secondsLeft <= 0f) End(AdvertOutcome.Finished);
        else ShowCountdown();
    }

    protected override void OnDestroy()
    {
        // The scene ended under the advert: it never finished.
        if (!_over) End(AdvertOutcome.Failed);
        _reel?.Object.Destroy();
    }

    /// <summary>Closes the advert before its end.</summary>
    public void skip() => End(AdvertOutcome.Skipped);

    private void End(AdvertOutcome outcome)
    {
        if (_over) return;
        _over = true;
        Clock.TimeScale = _timeScaleBefore;
        this.Adverts().Ended(this, outcome);
        Object.Destroy();
    }

    // The wording changes once a second, so only then is a new text made.
    private void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(secondsLeft);
        if (countdown is null || whole == _shownSeconds) return;
        _shownSeconds = whole;
        var seconds = whole.ToString(CultureInfo.InvariantCulture);
        countdown.Value = placementId == AdvertService.RewardedPlacement
            ? "Your 250 cc arrive in " + seconds + " s"
            : "Back to the game in " + seconds + " s";
    }
}
