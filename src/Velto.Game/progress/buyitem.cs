using System.Globalization;
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.progress;

/// <summary>
/// A shop entry: an item sold for `cc` (owned for good until removed), an exchange of `gems` for `cc`, or,
/// with no price at all, an inert entry (the remove button's own).
/// </summary>
public sealed class buyitem : Behaviour
{
    // Red, green and black deep enough to read on the pale price button; the notice's red is light, for its dark plate.
    public static readonly Color Short = new(0.62f, 0f, 0f);
    public static readonly Color Enough = new(0f, 0.42f, 0.05f);

    public const string NotEnoughCc = "You don't have enough cc to buy this item";
    public const string NotEnoughGems = "You don't have enough gems to buy this item";
    public const string Bought = "Bought: {0}";
    public const string Exchanged = "Exchanged {0} gems for {1} cc";

    /// <summary>The item's name, as the shop shows it, for the word that it was bought.</summary>
    public string itemname = "";

    public int i;
    public Text? text;
    public int costcc;
    public int costgem;
    public SceneObject? floatingtext;
    public SceneObject? removebtn;
    public string path = "";
    public string pathcc = "";
    public string pathgem = "";

    private string ItemFile => ProgressFiles.Item(i);
    private bool IsItem => costcc != 0;
    private bool IsExchange => costcc == 0 && costgem != 0;

    protected override void OnStart() => StartUp();

    protected override void OnLateFrame()
    {
        var files = this.Progress();
        if (IsItem && !files.Exists(ItemFile))
        {
            SetLabel("BUY", files.ReadNumber(ProgressFiles.Cc) < costcc ? Short : Enough);
            removebtn?.SetActive(false);
        }
        else if (IsItem) SetLabel("Acquired", Color.Black);
        else if (IsExchange && files.ReadNumber(ProgressFiles.Gems) < costgem) SetColour(Short);
    }

    public void buyitemfnc()
    {
        var files = this.Progress();
        var balance = files.ReadNumber(ProgressFiles.Cc);
        if (files.Exists(ItemFile)) return;
        if (balance < costcc)
        {
            Notice(NotEnoughCc);
            return;
        }
        // The item and its price are one change: a crash between them never gives the item for nothing.
        files.Change().SetFlag(ItemFile).Add(ProgressFiles.Cc, -costcc).Commit();
        StartUp();
        Notice(string.Format(CultureInfo.InvariantCulture, Bought, itemname), ScreenKit.Good);
    }

    public void buy500cc() => Exchange(500);

    public void buy1000cc() => Exchange(1000);

    public void remove()
    {
        var files = this.Progress();
        if (!files.Exists(ItemFile)) return;
        files.ClearFlag(ItemFile);
        StartUp();
        Object.SetActive(false);
    }

    private void Exchange(int amount)
    {
        var files = this.Progress();
        if (files.ReadNumber(ProgressFiles.Gems) < costgem)
        {
            Notice(NotEnoughGems);
            return;
        }
        files.Change().Add(ProgressFiles.Gems, -costgem).Add(ProgressFiles.Cc, amount).Commit();
        StartUp();
        Notice(string.Format(CultureInfo.InvariantCulture, Exchanged, costgem, amount), ScreenKit.Good);
    }

    private void StartUp()
    {
        path = Data.PathOf(ItemFile);
        pathcc = Data.PathOf(ProgressFiles.Cc);
        pathgem = Data.PathOf(ProgressFiles.Gems);
        var files = this.Progress();
        if (IsItem && files.Exists(ItemFile))
        {
            SetLabel("Acquired", Color.Black);
            removebtn?.SetActive(true);
        }
        else if (IsItem && files.ReadNumber(ProgressFiles.Cc) < costcc) SetColour(Short);
        else if (IsExchange && files.ReadNumber(ProgressFiles.Gems) < costgem) SetColour(Short);
    }

    private void Notice(string message) => Notice(message, ScreenKit.Warn);

    private void Notice(string message, Color colour)
    {
        if (floatingtext is null) return;
        if (floatingtext.GetComponent<RectTransform>() is { } rect) rect.Position = new Vector2(Screen.Width / 2, Screen.Height / 2);
        if (floatingtext.GetComponent<Text>() is not { } notice) return;
        notice.Value = message;
        notice.Color = colour;
    }

    private void SetLabel(string label, Color colour)
    {
        if (text is null) return;
        text.Value = label;
        text.Color = colour;
    }

    private void SetColour(Color colour)
    {
        if (text is not null) text.Color = colour;
    }
}
