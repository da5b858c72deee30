using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Game.templates;
using UiText = Velto.Engine.UI.Text;

namespace Velto.Game.ship;

/// <summary>
/// The player's laser beam: while shown it fires straight ahead every frame and wears down what it rests
/// on. A kill pays cc and shows a notice in the result text; armoured targets only earn a tip.
/// </summary>
public sealed class laser : Behaviour
{
    public const float Range = 500f;
    public const float FighterDamage = 6f;
    public const float CommanderDamage = 0.5f;
    public const float NetworkedDamage = 9f;
    public const float NetworkedReach = 255f;
    public const string ArmouredTip = "Lasers are not effective on them\nUse missiles instead";
    public const string FighterDown = "1 Enemy ship down\n+Bonus cc";
    public const string CommanderDown = "1 Enemy commander down\n+cc";
    private const float FarAhead = 5000000f;

    public LineRenderer? lr;
    public SceneObject? explosion;
    public SceneObject? Text;
    public RectTransform? texttransform;
    public string path = "";
    public string path1 = "";
    public UiText? lasertip;

    // The beam names what it comes to rest on once, not on every frame it stays there.
    private SceneObject? _named;

    // In a match, the ship whose beam this is; only its owner's beam pays for a kill.
    [NoCopy] private NetworkView? _ship;

    /// <summary>What the beam rested on in its last frame, if anything (the screen marks it).</summary>
    public SceneObject? Struck => _named;

    protected override void OnStart()
    {
        lr = GetComponent<LineRenderer>();
        _ship = Object.GetComponentInParent<NetworkView>();
        if (levelmanager.ResultTextIn(Scene!) is { } result)
        {
            Text = result;
            texttransform = result.GetComponent<RectTransform>();
        }
        path = Data.PathOf(ProgressFiles.Cc);
        path1 = Data.PathOf(ProgressFiles.Gems);
        this.Progress().Ensure(ProgressFiles.Cc, "0");
        this.Progress().Ensure(ProgressFiles.Gems, "0");
    }

    protected override void OnFrame()
    {
        // The burn is per frame: a paused game burns nothing.
        if (Clock.Frozen) return;
        if (lasertip is not null) lasertip.Value = "";
        var origin = Transform.Position;
        var forward = Transform.Forward;
        if (lr is not null) lr.Start = origin;
        if (!Scene!.Physics.Raycast(origin, forward, out var hit))
        {
            if (lr is not null) (lr.End, lr.Lands) = (forward * FarAhead, false);
            _named = null;
            return;
        }
        if (!hit.Collider.IsAlive) return;
        if (lr is not null) (lr.End, lr.Lands) = (hit.Point, true);
        var struck = hit.Object;
        if (struck != _named) Log.Debug(struck.Name);
        _named = struck;
        if (struck.Tag == "enemy") Burn(struck, Vector3.Distance(origin, struck.Transform.Position));
        else if (struck.Tag == "enemy3" && struck.GetComponent<enemy1>() is { } commander) Burn(commander);
    }

    protected override void OnDisable()
    {
        if (lasertip is not null) lasertip.Value = "";
    }

    private void Burn(SceneObject struck, float distance)
    {
        var armoured = struck.Layer == Layers.Armoured;
        if (distance >= Range || armoured)
        {
            if (lasertip is not null) lasertip.Value = distance < Range ? ArmouredTip : "";
            return;
        }
        if (struck.GetComponent<enemy>() is not { } fighter)
        {
            if (distance < NetworkedReach && struck.GetComponent<enemymultiplayer>() is { } networked) Burn(networked);
            return;
        }
        fighter.health -= FighterDamage;
        if (fighter.health > 0) return;
        fighter.explsiosionaudioplay();
        memorymanager.Release(fighter.explosionaudio);
        var war = warmanager.In(Scene!);
        Notice(war is null ? null : FighterDown, 1);
        Explosions.Spawn(Scene!, explosion, struck.Transform.Position);
        TakeDown(war, struck);
    }

    // A match's networked enemy: every copy of a beam wears down this device's copy of the enemy, whose own
    // death spreads it; only the owner's beam pays, a cc and a point of the player's score.
    private void Burn(enemymultiplayer networked)
    {
        networked.health -= NetworkedDamage;
        if (networked.health > 0f || _ship is { IsMine: false }) return;
        Notice(FighterDown, 1);
        var rooms = this.Rooms();
        rooms.SetProperty(quickstartroomcontroller.ScoreProperty, rooms.LocalPlayer.GetInt(quickstartroomcontroller.ScoreProperty) + 1);
    }

    // Commanders burn at any distance.
    private void Burn(enemy1 commander)
    {
        commander.health -= CommanderDamage;
        if (commander.health > 0) return;
        var struck = commander.Object;
        Explosions.Spawn(Scene!, explosion, struck.Transform.Position);
        commander.explsiosionaudioplay();
        Notice(CommanderDown, 5);
        TakeDown(warmanager.In(Scene!), struck);
    }

    /// <summary>Moves the result text to the screen centre, sets its wording if given, and pays the cc.</summary>
    private void Notice(string? wording, int cc)
    {
        if (texttransform is not null) texttransform.Position = new Vector2(Screen.Width / 2, Screen.Height / 2);
        if (wording is not null && Text?.GetComponent<UiText>() is { } label) label.Value = wording;
        this.Progress().Add(ProgressFiles.Cc, cc);
    }

    private static void TakeDown(warmanager? war, SceneObject killed)
    {
        war?.Forget(killed);
        Fighter.DestroyWhole(killed);
    }
}
