/*
 * Plays purchases, removals and gem exchanges on buyitem components and checks both sides of each:
 * the values stored through ProgressFiles and the label and notice on screen. Each test begins
 * with OpenShop, which stores the balances, loads a small shop scene and then fills the component
 * fields, so those are null until it has run. A balance can be read back as soon as a call
 * returns, while a label changed by a purchase or a removal is checked after a Step.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.progress;

public sealed class buyitemTests : IDisposable
{
    private const int Price = 100;
    private readonly TestGame _t = GameFixture.NewGame();
    private buyitem _item = null!;
    private buyitem _remover = null!;
    private buyitem _exchange = null!;
    private Text _notice = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A balance of zero is not written at all, so OpenShop() with no arguments loads the shop with
    /// neither balance stored by the test.
    /// </summary>
    private void OpenShop(int cc = 0, int gems = 0)
    {
        if (cc != 0) _t.Files().WriteNumber(ProgressFiles.Cc, cc);
        if (gems != 0) _t.Files().WriteNumber(ProgressFiles.Gems, gems);
        _t.Load("shop", s =>
        {
            var canvas = s.CreateCanvas();
            var notice = s.CreateElement("notice", canvas, Vector2.Zero, Vector2.Zero, new Vector2(400, 40)).AddText("", 20, Color.White);
            var label = s.CreateElement("label", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddText("BUY", 20, Color.White);
            var removeButton = s.CreateElement("remove", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).Object;
            // Carries the same i as the item on the canvas, so remove() on this one deletes the
            // entry that the other's purchase stores.
            removeButton.AddComponent<buyitem>(b => b.i = 1);
            // Starts hidden, so finding it active after a purchase proves that the purchase showed
            // it.
            removeButton.SetActive(false);
            canvas.AddComponent<buyitem>(b =>
            {
                b.i = 1;
                b.costcc = Price;
                b.text = label;
                b.floatingtext = notice.Object;
                b.removebtn = removeButton;
            });
            var rate = s.CreateElement("rate", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddText("10 gems", 20, Color.White);
            rate.Object.AddComponent<buyitem>(b =>
            {
                b.i = 90;
                b.costgem = 10;
                b.text = rate;
                b.floatingtext = notice.Object;
            });
        });
        var entries = _t.Scene.FindAll<buyitem>();
        // The two sellers are told apart by the currency they charge. The remover is given no
        // price, so it is reached through the item's removebtn instead.
        _item = entries.Single(e => e.costcc != 0);
        _exchange = entries.Single(e => e.costgem != 0);
        _remover = _item.removebtn!.GetComponent<buyitem>()!;
        _notice = _item.floatingtext!.GetComponent<Text>()!;
    }

    private int Cc => _t.Files().ReadNumber(ProgressFiles.Cc);
    private int Gems => _t.Files().ReadNumber(ProgressFiles.Gems);

    [Fact]
    public void ExactBalance_BuysTheItem_LeavingZero_AndTheLabelTurnsBlackAcquiredWithRemove()
    {
        OpenShop(cc: Price);
        Assert.Equal(("BUY", buyitem.Enough), (_item.text!.Value, _item.text.Color));

        _item.buyitemfnc();
        _t.Step();

        Assert.Equal(0, Cc);
        Assert.Equal("0", _t.Raw(ProgressFiles.Item(1)));
        Assert.Equal(("Acquired", Color.Black), (_item.text.Value, _item.text.Color));
        Assert.True(_item.removebtn!.ActiveSelf);
    }

    [Fact]
    public void OneShort_IsRedAndRefusedWithTheNoticeAtTheCentre()
    {
        // 99 against a price of 100: with the exact-balance test this pins the limit, a balance
        // equal to the price buys and one less does not.
        OpenShop(cc: Price - 1);
        Assert.Equal(buyitem.Short, _item.text!.Color);

        _item.buyitemfnc();
        _t.Step();

        Assert.Equal(Price - 1, Cc);
        Assert.Null(_t.Raw(ProgressFiles.Item(1)));
        Assert.Equal((buyitem.NotEnoughCc, ScreenKit.Warn), (_notice.Value, _notice.Color));
        Assert.Equal(new Vector2(_t.Game.Screen.Width / 2, _t.Game.Screen.Height / 2), _notice.RectTransform.Position);
    }

    [Fact]
    public void BuyingAnOwnedItem_DoesNothing()
    {
        OpenShop(cc: 3 * Price);
        _item.buyitemfnc();
        Assert.Equal((string.Format(buyitem.Bought, _item.itemname), ScreenKit.Good), (_notice.Value, _notice.Color));
        // Cleared so that a second notice would show up. From 300, one purchase leaves 200, and a
        // second charge would leave 100.
        _notice.Value = "";
        _item.buyitemfnc();
        _t.Step();
        Assert.Equal(2 * Price, Cc);
        Assert.Equal("", _notice.Value);
    }

    [Fact]
    public void Removing_DeletesTheItemWithoutRefund_HidesTheButton_AndTheItemSellsAgainAtFullPrice()
    {
        OpenShop(cc: 2 * Price);
        _item.buyitemfnc();
        _t.Step();

        _remover.remove();
        _t.Step();

        Assert.Null(_t.Raw(ProgressFiles.Item(1)));
        Assert.Equal(Price, Cc);
        Assert.False(_item.removebtn!.ActiveSelf);
        Assert.Equal(("BUY", buyitem.Enough), (_item.text!.Value, _item.text.Color));

        // The balance went from 200 to 100 with the first purchase and stayed there on removal, so
        // reaching 0 here shows the full 100 charged again.
        _item.buyitemfnc();
        Assert.Equal(0, Cc);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(1000)]
    public void Exchange_WithExactlyItsPrice_TurnsAllGemsIntoCc(int amount)
    {
        // Starting from 7 cc shows that the exchange adds to the balance and does not overwrite
        // it: 10 gems become 0 and 7 becomes 507 or 1007.
        OpenShop(cc: 7, gems: 10);
        if (amount == 500) _exchange.buy500cc();
        else _exchange.buy1000cc();
        Assert.Equal((0, 7 + amount), (Gems, Cc));
    }

    [Fact]
    public void Exchange_OneGemShort_IsRefusedWithTheGemsNotice_AndTheRateTurnsRed()
    {
        OpenShop(gems: 9);
        Assert.Equal(buyitem.Short, _exchange.text!.Color);
        _exchange.buy1000cc();
        Assert.Equal((9, 0), (Gems, Cc));
        Assert.Equal((buyitem.NotEnoughGems, ScreenKit.Warn), (_notice.Value, _notice.Color));
        Assert.Equal("10 gems", _exchange.text.Value);
    }

    [Fact]
    public void FreshInstallation_ShowsARedBuy_AndCreatesBothBalancesHoldingZero()
    {
        // Nothing was stored beforehand, so the raw "0" entries checked below come from loading
        // the shop.
        OpenShop();
        Assert.Equal(("BUY", buyitem.Short), (_item.text!.Value, _item.text.Color));
        Assert.Equal(("0", "0"), (_t.Raw(ProgressFiles.Cc), _t.Raw(ProgressFiles.Gems)));
    }

    [Fact]
    public void APurchaseMadeElsewhere_ShowsOnTheNextFrame()
    {
        OpenShop(cc: Price);
        // Sets the item's flag without calling buyitemfnc, so only the component's own look at the
        // stored state can change the label.
        _t.Files().SetFlag(ProgressFiles.Item(1));
        _t.Step();
        Assert.Equal(("Acquired", Color.Black), (_item.text!.Value, _item.text.Color));
    }
}
