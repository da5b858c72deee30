using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.scenes;

namespace Velto.Game.templates;

/// <summary>
/// The score board panel of a match ship, built into the ship's template: an owner-only screen (every other
/// copy switches it off) holding the panel, hidden until the ship's lives are out. The panel is a modal
/// canvas: three rows, both balances, and the leave and advert buttons, each with its key.
/// </summary>
public sealed class ScoreBoard
{
    public const string ScreenName = "score screen";
    public const string PanelName = "score board";
    public const string Title = "MATCH OVER";
    public const Key LeaveKey = Key.Backspace;
    public const Key AdvertKey = Key.V;
    private static readonly Color Shade = new(0f, 0f, 0.02f, 0.7f);
    // Light bands, so the rows' pure green and pure blue read well.
    private static readonly Color RowBand = new(0.85f, 0.9f, 1f, 0.92f);

    private ScoreBoard(SceneObject panel) => Panel = panel;

    /// <summary>The panel the ship's health shows when its lives are out (its <c>scorelist</c>).</summary>
    public SceneObject Panel { get; }

    public SceneObject[] Rows { get; } = new SceneObject[veltoscoremanager.Rows];
    public Text Coins { get; private set; } = null!;
    public Text Gems { get; private set; } = null!;
    public Button Leave { get; private set; } = null!;
    public Button Advert { get; private set; } = null!;

    public static ScoreBoard Build(SceneObject ship)
    {
        var screen = new SceneObject(ScreenName, ship) { Layer = 5 };
        screen.AddComponent<kibdisable>();
        var panel = new SceneObject(PanelName, screen) { Layer = 5 };
        panel.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 5;
            c.Modal = true;
        });
        var board = new ScoreBoard(panel);
        board.Fill(panel);
        panel.SetActive(false);
        return board;
    }

    /// <summary>The buttons call the board's own leave and advert operations.</summary>
    public void Bind(veltoscoremanager manager)
    {
        Leave.OnClickListeners.Add(manager.dissconnect);
        Advert.OnClickListeners.Add(manager.ShowInterstitialAd);
    }

    private void Fill(SceneObject panel)
    {
        // The shade takes the pointer, so nothing under the board is steered or pressed.
        Image(Fill("shade", panel), Shade, catchesPointer: true);
        var card = Element("card", panel, new(0.5f), new(0f, 10f), new(640f, 470f));
        Image(card, ScreenKit.PanelColour with { A = 0.97f });
        card.Object.GetComponent<Image>()!.EdgeColor = ScreenKit.EdgeColour;
        Label(Element("title", card.Object, new(0.5f, 1f), new(0f, -24f), new(600f, 56f)), Title, 40, ScreenKit.Accent);
        Label(Element("caption", card.Object, new(0.5f, 1f), new(0f, -78f), new(600f, 30f)), "Enemy ships down", 20, ScreenKit.Soft);
        for (var k = 0; k < Rows.Length; k++)
        {
            var band = Element("row " + (k + 1), card.Object, new(0.5f, 1f), new(0f, -118f - k * 62f), new(560f, 54f));
            Image(band, RowBand);
            Rows[k] = Label(Element("playerlisttext" + (k + 1), band.Object, new(0.5f), Vector2.Zero, new(540f, 50f)), "", 30, veltoscoremanager.OtherRow).Object;
        }
        Label(Element("cc caption", card.Object, new(0.5f, 0f), new(-200f, 110f), new(80f, 34f)), "cc", 24, ScreenKit.Soft, TextAnchor.MiddleRight);
        Coins = Label(Element("cc balance", card.Object, new(0.5f, 0f), new(-100f, 110f), new(110f, 34f)), "0", 26, ScreenKit.Ink, TextAnchor.MiddleLeft);
        Label(Element("gems caption", card.Object, new(0.5f, 0f), new(40f, 110f), new(90f, 34f)), "gems", 24, ScreenKit.Soft, TextAnchor.MiddleRight);
        Gems = Label(Element("gems balance", card.Object, new(0.5f, 0f), new(145f, 110f), new(110f, 34f)), "0", 26, ScreenKit.Ink, TextAnchor.MiddleLeft);
        Leave = Button(Element("leave button", card.Object, new(0.5f, 0f), new(-130f, 30f), new(220f, 60f)), "LEAVE", LeaveKey, primary: true);
        Advert = Button(Element("advert button", card.Object, new(0.5f, 0f), new(130f, 30f), new(220f, 60f)), "ADVERT", AdvertKey);
    }

    private static RectTransform Element(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(name, parent) { Layer = 5 };
        return obj.AddComponent<RectTransform>(r =>
        {
            r.Anchor(anchor);
            r.Pivot = anchor;
            r.AnchoredPosition = offset;
            r.SizeDelta = size;
        });
    }

    private static RectTransform Fill(string name, SceneObject parent)
    {
        var rect = Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        return rect;
    }

    private static void Image(RectTransform rect, Color colour, bool catchesPointer = false) =>
        rect.Object.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.RaycastTarget = catchesPointer;
        });

    private static Text Label(RectTransform rect, string value, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        rect.Object.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = colour;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });

    // In the house look of the other screens.
    private static Button Button(RectTransform rect, string caption, Key key, bool primary = false)
    {
        rect.Object.AddComponent<Image>(i => i.Color = primary ? ScreenKit.PrimaryColour : ScreenKit.ButtonColour);
        var button = rect.Object.AddComponent<Button>(b => b.Key = key);
        Label(Fill("Text", rect.Object), caption, 22, Color.Black);
        return ScreenKit.Style(button, primary);
    }
}
