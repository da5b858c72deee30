using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The networked player ship "VeltoPrefabs/VeltoPlayer": the player's fighter as its container "PlayerShipContainer"
/// (tagged "friend", its view on the root, whose pose travels, and a <see cref="multiplayerrrspawn"/>), the hull
/// collider tagged "Player" under it, its networked health and lives, the effect sync of its laser and flame,
/// the score board, the floating name tag, and the owner-only cockpit that takes the match screen's camera
/// and controls. The container is built at the scale (2, 2, 2) a respawn gives it, its parts halved so the
/// ship looks as it does in a mission.
/// </summary>
public static class VeltoPlayerTemplate
{
    public const string NameAnchor = "name anchor";
    public const string CockpitName = "cockpit";
    public const string TagName = "name tag";
    public const string BoardName = "score board";
    public const float ContainerScale = 2f;
    public static readonly Color TagColour = new(0.55f, 1f, 0.6f);

    public static SceneObject Build(string gameId)
    {
        var ship = PlayerShipTemplate.Build(missile: MissileTemplate.Build(), emp: null);
        var laser = ship.FindChild(PlayerShipTemplate.LaserName)!;
        var flame = ship.FindChild(PlayerShipTemplate.EngineName)!;
        var equipment = ship.GetComponent<movement>()!;
        // Every copy's beam and flame follow the owner's switches; the switchboard keeps only the faces and hum.
        equipment.laser = null;
        equipment.enginebrust = null;
        ship.AddComponent<NetworkView>();
        ship.AddComponent<multiplayerrrspawn>();
        ship.AddComponent<Laserthrustersrpc>(s =>
        {
            s.laser = laser;
            s.thrusters = flame;
        });
        var explosion = ship.FindChild(PlayerShipTemplate.ExplosionName)!;
        explosion.GetComponent<ParticleEffect>()!.DestroyWhenDone = true;
        var hit = new SceneObject("takedamage audio", ship);
        var board = ScoreBoard.Build(ship);
        ship.AddComponent<multiplayerhealth>(h =>
        {
            h.takedamageaudio = hit.AddComponent<AudioSource>(a => a.Clip = Sounds.DamageHit);
            h.playershipcontainer = ship;
            h.explosion = explosion;
            h.explosionaudio = ExplosionTemplate.AddSound(ship);
            h.afterburners = [flame, ship.FindChild("trail1")!, ship.FindChild("trail2")!];
            h.laser = laser;
            h.scorelist = board.Panel;
        });
        ship.AddComponent<veltoscoremanager>(v =>
        {
            v.playerlisttext1 = board.Rows[0];
            v.playerlisttext2 = board.Rows[1];
            v.playerlisttext3 = board.Rows[2];
            v.coins = board.Coins;
            v.gems = board.Gems;
            v.multiplayerhealth = ship;
            v.gameId = gameId;
        });
        board.Bind(ship.GetComponent<veltoscoremanager>()!);
        ship.AddComponent<veltoplayer>();

        var anchor = new SceneObject(NameAnchor, ship);
        anchor.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        ship.AddComponent<clampplayername>(c =>
        {
            c.clampname = NameTag();
            c.textplaceholder = anchor;
        });
        // The switch comes first, so that on other devices the cockpit is off before it could start.
        var cockpit = new SceneObject(CockpitName, ship);
        cockpit.AddComponent<kibdisable>();
        cockpit.AddComponent<shipcockpit>();
        HoldSizeAt(ship, ContainerScale);
        return ship;
    }

    // The container takes the scale; each part is placed and sized by its inverse, so nothing changes in the world.
    private static void HoldSizeAt(SceneObject ship, float scale)
    {
        foreach (var part in ship.Transform.Children.ToList())
        {
            part.LocalPosition /= scale;
            part.LocalScale /= scale;
        }
        ship.Transform.LocalScale = new Vector3(scale);
    }

    // The tag's template, kept outside any scene: a text element centred over its anchor, with its remover.
    private static SceneObject NameTag()
    {
        var tag = new SceneObject(TagName) { Layer = 5 };
        tag.AddComponent<RectTransform>(r =>
        {
            r.Anchor(Vector2.Zero);
            r.Pivot = new Vector2(0.5f, 0f);
            r.SizeDelta = new Vector2(240f, 26f);
        });
        tag.AddComponent<Text>(t =>
        {
            t.FontSize = 18;
            t.Color = TagColour;
            // On a plate, so a tag reads over the bright sky and the ship it rides on.
            t.Backing = scenes.ScreenKit.Plate;
            t.Alignment = TextAnchor.LowerCenter;
            t.WordWrap = false;
            t.RaycastTarget = false;
        });
        tag.AddComponent<clampNameRemover>();
        return tag;
    }
}
