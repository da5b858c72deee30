/*
 * Ties a button to the advert service and turns a finished advert into currency. On start it sets
 * the button from the placement's readiness and registers as a listener; a click asks the service
 * to show the advert. The service's callbacks then enable the button or, on a finish, add the
 * reward to the balance file and reload the scene.
 */
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.progress;

/// <summary>A reward button: shows a rewarded video and pays 250 `cc` when it is watched to the end.</summary>
public sealed class rewardvideos : Behaviour, IAdvertListener
{
    public const int Reward = 250;
    public const string PaidText = "+250 cc for watching the advert";

    public string gameId = "";
    public Button? myButton;
    public string myPlacementId = AdvertService.RewardedPlacement;
    public string path1 = "";

    protected override void OnStart()
    {
        var adverts = this.Adverts();
        myButton = GetComponent<Button>();
        if (myButton is not null) myButton.Interactable = adverts.IsReady(myPlacementId);
        path1 = Data.PathOf(ProgressFiles.Cc);
        myButton?.OnClickListeners.Add(ShowRewardedVideo);
        // Registered before Initialize, so a ready callback raised during that call still reaches
        // the button.
        adverts.AddListener(this);
        adverts.Initialize(gameId, testMode: false);
    }

    protected override void OnDestroy()
    {
        if (Scene is not null) this.Adverts().RemoveListener(this);
    }

    public void ShowRewardedVideo() => this.Adverts().Show(myPlacementId);

    public void OnAdvertReady(string placementId)
    {
        if (placementId == myPlacementId && myButton is not null) myButton.Interactable = true;
    }

    // Any advert that finishes while a reward button is in play pays, whatever its placement.
    public void OnAdvertFinish(string placementId, AdvertOutcome outcome)
    {
        // An advert closed early ends as Skipped and one destroyed with its scene as Failed, so
        // neither pays.
        if (outcome != AdvertOutcome.Finished || !IsAlive || Scene is not { IsLoaded: true }) return;
        // Add saturates: 2147483600 plus 250 gives 2147483647, not a negative balance.
        this.Progress().Add(ProgressFiles.Cc, Reward);
        this.Adverts().PaidNotice = PaidText;
        Game.ReloadScene();
    }

    public void OnAdvertStart(string placementId) { }

    public void OnAdvertError(string message) { }
}
