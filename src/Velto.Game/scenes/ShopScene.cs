using System.Globalization;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.progress;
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

    public const int SmallExchangeGems = 10;
    public const int LargeExchangeGems = 18;

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 2, -12), Vector3.Zero);
        var canvas = scene.CreateCanvas();
        var balances = canvas.AddComponent<shopscreen>();
        Label(scene, "heading", canvas, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(500, 60), "Shop", 44, Accent);
        var corner = new Vector2(1f, 1f);
        Label(scene, "cc label", canvas, corner, new Vector2(-380, -30), new Vector2(60, 40), "cc", 24, Soft, TextAnchor.MiddleRight);
        balances.cctext = Label(scene, "cc", canvas, corner, new Vector2(-220, -30), new Vector2(150, 40), "", 30, Color.White, TextAnchor.MiddleLeft);
        Label(scene, "gems label", canvas, corner, new Vector2(-140, -30), new Vector2(80, 40), "gems", 24, Soft, TextAnchor.MiddleRight);
        balances.gemtext = Label(scene, "gems", canvas, corner, new Vector2(-20, -30), new Vector2(110, 40), "", 30, Color.White, TextAnchor.MiddleLeft);
        Button(scene, "back", canvas, new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(160, 54), "Back", Key.Escape, balances.back);

        // Refusals float over everything else on their own canvas.
        var notices = scene.CreateCanvas("notices", sortOrder: 10);
        var notice = scene.CreateElement("notice", notices, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 50));
        notice.AddText("", 30, Color.Red).RaycastTarget = false;
        notice.Object.AddComponent<Body2D>();
        notice.Object.AddComponent<floatingtext>();

        for (var n = 0; n < Items.Length; n++) AddItem(scene, canvas, notice.Object, n);
        AddExchange(scene, canvas, notice.Object, 0, SmallExchangeGems, 500);
        AddExchange(scene, canvas, notice.Object, 1, LargeExchangeGems, 1000);
    }

    private static void AddItem(Scene scene, SceneObject canvas, SceneObject notice, int n)
    {
        var (title, text, price) = Items[n];
        var card = Panel(scene, "item" + (n + 1), canvas, new Vector2(0.1f + 0.2f * n, 0.56f), Vector2.Zero, new Vector2(230, 290));
        Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(220, 34), title, 24, Accent);
        Label(scene, "text", card, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(210, 60), text, 18, Soft);
        Label(scene, "price", card, new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(210, 40),
            price.ToString(CultureInfo.InvariantCulture) + " cc", 28, Color.White);
        var buy = Button(scene, "buy", card, new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(190, 52), "BUY", Key.Digit1 + n, fontSize: 24);
        var remove = Button(scene, "remove", card, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(190, 46), "Remove", Key.F1 + n, fontSize: 18);
        var remover = remove.Object.AddComponent<buyitem>(b => b.i = n + 1);
        remove.OnClickListeners.Add(remover.remove);
        remove.Object.SetActive(false);
        var entry = buy.Object.AddComponent<buyitem>(b =>
        {
            b.i = n + 1;
            b.costcc = price;
            b.text = LabelOf(buy);
            b.floatingtext = notice;
            b.removebtn = remove.Object;
        });
        buy.OnClickListeners.Add(entry.buyitemfnc);
    }

    private static void AddExchange(Scene scene, SceneObject canvas, SceneObject notice, int k, int gems, int cc)
    {
        var card = Panel(scene, "exchange" + (k + 1), canvas, new Vector2(0.35f + 0.3f * k, 0.14f), Vector2.Zero, new Vector2(340, 130));
        Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(320, 34),
            cc.ToString(CultureInfo.InvariantCulture) + " cc", 28, Accent);
        var button = Button(scene, "exchange", card, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(260, 52),
            "for " + gems.ToString(CultureInfo.InvariantCulture) + " gems", k == 0 ? Key.Digit6 : Key.Digit7, fontSize: 22);
        var entry = button.Object.AddComponent<buyitem>(b =>
        {
            b.i = 100 + k;
            b.costgem = gems;
            b.text = LabelOf(button);
            b.floatingtext = notice;
        });
        button.OnClickListeners.Add(cc == 500 ? entry.buy500cc : entry.buy1000cc);
    }
}
