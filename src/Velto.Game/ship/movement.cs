using Velto.Engine.Audio;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Protocol;

namespace Velto.Game.ship;

/// <summary>
/// The ship's equipment switchboard: boost, laser and missile button faces, the boost and hyperjump effects,
/// the EMP launch, and the ship items the player owns. The motion itself is the flight controller's.
/// </summary>
public sealed class movement : Behaviour
{
    public const int ItemCount = 5;

    public bool thruts1;
    public ParticleEffect? enginebrust;
    public ParticleEffect? enginebrust2;
    public SceneObject? trail1;
    public SceneObject? trail2;
    public SceneObject? hyperjumpbtn;
    public SceneObject? thrust1;
    public SceneObject? thrust2;
    public SceneObject? thrustersaudio;
    public SceneObject? laser;
    public SceneObject? laser1;
    public SceneObject? laser2;
    public SceneObject? laseraudio;
    public bool laserbool;
    public SceneObject? bullet1;
    public SceneObject? bullet2;
    public bool bullet;
    public SceneObject? hyperjumpaudio;
    public SceneObject? emp;
    public SceneObject?[] items = new SceneObject?[ItemCount];

    protected override void OnStart()
    {
        Show(hyperjumpbtn, true);
        laserbool = false;
        bullet = false;
        // In a match only the owner's copy shows its items, and tells every copy, later ones too.
        var view = GetComponent<NetworkView>();
        if (view is { IsMine: false }) return;
        var progress = this.Progress();
        for (var n = 1; n <= ItemCount; n++)
        {
            if (!progress.Exists(ProgressFiles.Item(n))) continue;
            if (view is { IsNetworked: true }) view.Rpc("enableitem", RpcTarget.AllBuffered, n - 1);
            else enableitem(n - 1);
        }
    }

    public void thrust()
    {
        if (thruts1)
        {
            BoostOff();
            return;
        }
        thruts1 = true;
        Show(thrust2, true);
        Show(thrustersaudio, true);
        Show(thrust1, false);
        Show(hyperjumpbtn, false);
        enginebrust?.Play();
    }

    public void thrustii()
    {
        if (thruts1) BoostOff();
    }

    private void BoostOff()
    {
        thruts1 = false;
        Show(hyperjumpbtn, true);
        Show(thrust1, true);
        Show(thrustersaudio, false);
        Show(thrust2, false);
        enginebrust?.Stop();
    }

    public void bullets()
    {
        Show(bullet1, bullet);
        Show(bullet2, !bullet);
        bullet = !bullet;
    }

    /// <summary>The laser fires only while its beam object is shown.</summary>
    public void leaseronoff()
    {
        var on = !laserbool;
        Show(laser, on);
        Show(laseraudio, on);
        Show(laser1, !on);
        Show(laser2, on);
        laserbool = on;
    }

    public void hyperjump()
    {
        enginebrust2?.Play();
        Show(trail1, true);
        Show(trail2, true);
        hyperjumpaudio?.GetComponent<AudioSource>()?.Play();
        StartSequence(EndHyperjump());
    }

    // Each hyperjump ends its own effects 5 s later, even if a later one is still running.
    private IEnumerable<Wait> EndHyperjump()
    {
        yield return Wait.Seconds(5f);
        enginebrust2?.Stop();
        Show(trail1, false);
        Show(trail2, false);
    }

    /// <summary>Launches an EMP sphere as a child of the ship, where the template places it.</summary>
    public void startemp()
    {
        if (emp is not null) Scene!.Instantiate(emp, Object);
    }

    public void enableitem(int i)
    {
        if (i >= 0 && i < items.Length) Show(items[i], true);
    }

    public void enableitem(int i, RemoteCallInfo info)
    {
        if (info.View.SentBy(info, CallSender.Owner, "enableitem")) enableitem(i);
    }

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
