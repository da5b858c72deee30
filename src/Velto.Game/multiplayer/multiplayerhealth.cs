using System.Globalization;
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Game.scenes;
using Velto.Game.templates;
using Velto.Online.Protocol;

namespace Velto.Game.multiplayer;

/// <summary>
/// A match ship's health, lives, death and respawn, kept in step on every copy by remote calls. Only the
/// owner's copy decides a death; every copy's health falls under an enemy beam. With no lives left the
/// ship stays out of play and the owner sees the score board.
/// </summary>
public sealed class multiplayerhealth : Behaviour
{
    public const float FullHealth = 100f;
    public const int StartLives = 5;
    public const float BeamHit = 0.1f;
    public const float CallHit = 0.05f;
    public const float RespawnSeconds = 5f;
    public const int DeadLayer = 11;

    public float health;
    public AudioSource? takedamageaudio;
    public SceneObject? playershipcontainer;
    public SceneObject? explosion;
    public SceneObject? explosionaudio;
    public SceneObject[] afterburners = [];
    public int lifes;
    public SceneObject? lifeslefttext;
    public SceneObject? scorelist;
    public SceneObject? laser;

    [NoCopy] private NetworkView? _view;
    [NoCopy] private int _livesShown = int.MinValue;
    [NoCopy] private Vector3 _firstSpawn;

    private bool IsOwners => _view is not { IsMine: false };

    protected override void OnStart()
    {
        _view = Object.GetComponentInParent<NetworkView>();
        health = FullHealth;
        // The owner's lives are the room's record of them, which a player back from a drop finds as left.
        lifes = IsOwners ? this.Rooms().LocalPlayer.GetInt(quickstartroomcontroller.LivesProperty, StartLives) : StartLives;
        if (playershipcontainer is not null)
        {
            _firstSpawn = playershipcontainer.Transform.Position;
            FaceLandmark();
        }
        if (scorelist is not null) scorelist.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        // Out of lives is out of play on every copy.
        if (lifes <= 0)
        {
            if (playershipcontainer is not null) playershipcontainer.Tag = SceneObject.Untagged;
            if (scorelist is not null)
            {
                scorelist.Transform.LocalScale = Vector3.One;
                scorelist.SetActive(true);
            }
            if (laser is { ActiveSelf: true }) laser.SetActive(false);
        }
        if (!IsOwners) return;
        ShowLives();
        if (health > 0f) return;
        Die();
    }

    /// <summary>An enemy beam rests on this copy for a frame: 0.1 here, and 0.05 on every copy by the call.</summary>
    public void takedamage()
    {
        takedamageaudio?.Play();
        health -= BeamHit;
        Send("rpctakedamage");
    }

    public void rpctakedamage(RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.MasterClient, "rpctakedamage")) return;
        takedamageaudio?.Play();
        health -= CallHit;
    }

    public void rpcexplosion(RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.Owner, "rpcexplosion")) return;
        Explode();
        if (playershipcontainer is null) return;
        playershipcontainer.Tag = SceneObject.Untagged;
        SetAfterburnerLayer(DeadLayer);
        Explosions.Play(explosionaudio);
        playershipcontainer.Transform.LocalScale = Vector3.Zero;
        playershipcontainer.GetComponent<multiplayerrrspawn>()?.respawn();
    }

    public void changetagrpc(RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.Owner, "changetagrpc") || playershipcontainer is null) return;
        playershipcontainer.Tag = "friend";
        SetAfterburnerLayer(0);
        playershipcontainer.Transform.LocalScale = new Vector3(2f);
    }

    /// <summary>The owner's respawn: after the wait the ship is back at its actor's point and in play.</summary>
    public IEnumerable<Wait> respawn(float time)
    {
        yield return Wait.Seconds(time);
        Transform.LocalScale = new Vector3(5f);
        if (playershipcontainer is not null)
        {
            playershipcontainer.Transform.Position = RespawnPoint();
            FaceLandmark();
            playershipcontainer.Tag = "friend";
        }
        SetAfterburnerLayer(0);
        Send("changetagrpc");
    }

    private void Die()
    {
        // Lives never count below none; the fifth death ends the match for this player on every device.
        if (lifes > 0) lifes--;
        this.Rooms().SetProperty(quickstartroomcontroller.LivesProperty, lifes);
        Explode();
        Explosions.Play(explosionaudio);
        playershipcontainer?.GetComponent<multiplayerrrspawn>()?.respawn();
        Send("rpcexplosion");
        SetAfterburnerLayer(DeadLayer);
        Transform.LocalScale = Vector3.Zero;
        if (playershipcontainer is not null) playershipcontainer.Tag = SceneObject.Untagged;
        health = FullHealth;
        StartSequence(respawn(RespawnSeconds));
        if (lifes == 0) Send(veltoscoremanager.LifesZeroCall);
        ShowLives();
    }

    // A copy of the ship's explosion, left behind in the scene where the ship was.
    private void Explode()
    {
        if (explosion is null || !explosion.IsAlive) return;
        var copy = Scene!.Instantiate(explosion, explosion);
        copy.Transform.Detach();
        copy.SetActive(true);
    }

    private Vector3 RespawnPoint()
    {
        var actor = this.Rooms().LocalPlayer.ActorNumber;
        if (Scene!.Find(MatchScene.RespawnPointName + actor.ToString(CultureInfo.InvariantCulture)) is { } point)
            return point.Transform.Position;
        Log.Warning($"The match scene has no \"{MatchScene.RespawnPointName}{actor}\"; the ship comes back where it first started.");
        return _firstSpawn;
    }

    private void FaceLandmark()
    {
        if (Scene!.Find(MatchScene.LandmarkName) is { } landmark) playershipcontainer!.Transform.LookAt(landmark.Transform.Position);
    }

    private void ShowLives()
    {
        if (lifes == _livesShown || lifeslefttext?.GetComponent<Text>() is not { } text) return;
        _livesShown = lifes;
        text.Value = "Life " + lifes.ToString(CultureInfo.InvariantCulture);
    }

    private void SetAfterburnerLayer(int layer)
    {
        foreach (var a in afterburners) a.Layer = layer;
    }

    private void Send(string call)
    {
        if (_view is not null) _view.Rpc(call, RpcTarget.AllBuffered);
    }
}
