using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.platform;

namespace Velto.Game.templates;

/// <summary>
/// The networked player ship "VeltoPrefabs/VeltoPlayer": the player's fighter as its container "PlayerShipContainer"
/// (tagged "friend", its view on the root, whose pose travels, and a <see cref="multiplayerrrspawn"/>), the hull
/// collider tagged "Player" under it, the floating name tag, and the owner-only cockpit that takes the match
/// screen's camera and controls.
/// </summary>
public static class VeltoPlayerTemplate
{
    public const string NameAnchor = "name anchor";
    public const string CockpitName = "cockpit";
    public const string TagName = "name tag";
    public static readonly Color TagColour = new(0.55f, 1f, 0.6f);

    public static SceneObject Build()
    {
        var ship = PlayerShipTemplate.Build(missile: null, emp: null);
        ship.AddComponent<NetworkView>();
        ship.AddComponent<multiplayerrrspawn>();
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
        return ship;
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
            t.Alignment = TextAnchor.LowerCenter;
            t.WordWrap = false;
            t.RaycastTarget = false;
        });
        tag.AddComponent<clampNameRemover>();
        return tag;
    }
}
