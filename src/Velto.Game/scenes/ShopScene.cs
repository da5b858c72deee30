using System.Globalization;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.progress;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>The shop: five ship items for `cc`, two exchanges of `gems` for `cc`, both balances and the way back.</summary>
public static class ShopScene
{
    public const string Name = "shop";

    /// <summary>The five items the ship knows, with their prices in `cc`.</summary>
    public static readonly (string Title, string Text, int Price)[] Items =
    [
        ("Wing cannons", "Twin barrels under the wings", 50),
        ("Dorsal spoiler", "A fin that steadies the turns", 120),
        ("Armour pods", "Plates on both flanks", 250),
        ("Ventral booster", "An extra engine below", 400),
        ("Radar dish", "Sees the NS fleet coming", 600),
    ];

    /// <summary>
    /// Gems taken for 500 cc and for 1000 cc, as paired in Build. The large exchange is the better
    /// rate: two small ones would cost 20 gems for the same 1000 cc.
    /// </summary>
    public const int SmallExchangeGems = 10;
    public const int LargeExchangeGems = 18;

    /// <summary>
    /// AddItem fills {0} with the item's title through string.Format, so a literal brace added here
    /// would have to be doubled.
    /// </summary>
    public const string RemoveQuestion = "Remove {0}?\nNothing is refunded.";

    // Laid out for the smallest window: the exchanges under the top bar, the five items along the bottom,
    // and the screen's middle left clear for the refusals that float up from it.
    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 2, -12), Vector3.Zero);
        MusicTrack.Add(scene, Sounds.MenuMusicMaker);
        var canvas = Menu(scene);
        var balances = canvas.AddComponent<shopscreen>();
        Label(scene, "heading", canvas, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(400, 56), "Shop", TitleSize, Accent);
        var corner = new Vector2(1f, 1f);
        Label(scene, "cc label", canvas, corner, new Vector2(-250, -24), new Vector2(40, 40), "cc", BodySize, Soft, TextAnchor.MiddleRight);
        balances.cctext = Label(scene, "cc", canvas, corner, new Vector2(-120, -24), new Vector2(124, 40), "", HeadingSize, Ink, TextAnchor.MiddleLeft);
        Label(scene, "gems label", canvas, corner, new Vector2(-64, -24), new Vector2(56, 40), "gems", BodySize, Soft, TextAnchor.MiddleRight);
        balances.gemtext = Label(scene, "gems", canvas, corner, new Vector2(-20, -24), new Vector2(40, 40), "", HeadingSize, Ink, TextAnchor.MiddleLeft);
        Button(scene, "back", canvas, new Vector2(0f, 1f), new Vector2(20, -18), new Vector2(150, 54), "Back", Key.Escape, balances.back);

        // Refusals float over everything else on their own canvas, on a plate.
        var notices = scene.CreateCanvas("notices", sortOrder: 10);
        var notice = PlacedNotice(scene, notices, new Vector2(900, 50), HeadingSize, Warn);

        for (var n = 0; n < Items.Length; n++) AddItem(scene, canvas, notice.Object, n);
        AddExchange(scene, canvas, notice.Object, 0, SmallExchangeGems, 500);
        AddExchange(scene, canvas, notice.Object, 1, LargeExchangeGems, 1000);
        // The ship on its stand in the middle, under every panel. Made after the cards, so a look-up of a card
        // by its name ("item1") finds the card before the model's item of that name.
        AddModel(scene, ShipKind.PlayerFighter, new Vector3(0f, 0.6f, 0f), Vector3.Zero).AddComponent<ShopPreview>();
    }

    private static void AddItem(Scene scene, SceneObject canvas, SceneObject notice, int n)
    {
        var (title, text, price) = Items[n];
        var card = Panel(scene, "item" + (n + 1), canvas, new Vector2(0.1f + 0.2f * n, 0f), new Vector2(0, 20), new Vector2(200, 250), pivot: new Vector2(0.5f, 0f));
        Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(190, 30), title, BodySize + 2, Accent);
        Label(scene, "text", card, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(184, 48), text, SmallSize, Soft);
        Label(scene, "price", card, new Vector2(0.5f, 1f), new Vector2(22, -98), new Vector2(140, 34),
            price.ToString(CultureInfo.InvariantCulture) + " cc", HeadingSize - 2, Ink);
        Icon(scene, "icon", card, new Vector2(0.5f, 1f), new Vector2(-58, -96), 38f, Icons.Item(n), Accent);
        var buy = Button(scene, "buy", card, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(176, 48), "BUY", Key.Digit1 + n, fontSize: BodySize + 2, primary: true);
        var remove = Button(scene, "remove", card, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(176, 40), "Remove", Key.F1 + n, fontSize: SmallSize);
        var remover = remove.Object.AddComponent<buyitem>(b => b.i = n + 1);
        // Nothing comes back for a removed item, so the shop asks first.
        var ask = Confirm(scene, "remove item" + (n + 1), string.Format(CultureInfo.InvariantCulture, RemoveQuestion, title), "Remove", remover.remove);
        remove.OnClickListeners.Add(() => ask.SetActive(true));
        remove.Object.SetActive(false);
        var entry = buy.Object.AddComponent<buyitem>(b =>
        {
            b.i = n + 1;
            b.costcc = price;
            b.itemname = title;
            b.text = LabelOf(buy);
            b.floatingtext = notice;
            b.removebtn = remove.Object;
        });
        buy.OnClickListeners.Add(entry.buyitemfnc);
    }

    private static void AddExchange(Scene scene, SceneObject canvas, SceneObject notice, int k, int gems, int cc)
    {
        var card = Panel(scene, "exchange" + (k + 1), canvas, new Vector2(0.5f, 1f), new Vector2(k == 0 ? -180 : 180, -90), new Vector2(340, 110),
            pivot: new Vector2(0.5f, 1f));
        Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(320, 34),
            cc.ToString(CultureInfo.InvariantCulture) + " cc", HeadingSize, Accent);
        var button = Button(scene, "exchange", card, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(260, 48),
            "for " + gems.ToString(CultureInfo.InvariantCulture) + " gems", k == 0 ? Key.Digit6 : Key.Digit7, fontSize: BodySize + 2, primary: true);
        var entry = button.Object.AddComponent<buyitem>(b =>
        {
            // Exchanges are numbered 100 and 101, clear of the items' 1 to 5.
            b.i = 100 + k;
            b.costgem = gems;
            b.text = LabelOf(button);
            b.floatingtext = notice;
        });
        // The cc amount is not stored in the entry: it makes the card's title and picks the
        // handler here. Any amount other than 500 gets buy1000cc, so a third exchange needs a
        // handler and a case of its own, besides a key and a place on the screen.
        button.OnClickListeners.Add(cc == 500 ? entry.buy500cc : entry.buy1000cc);
    }
}
