/*
 * Brings up each menu notice by the steps that cause it, then checks that its plate lies inside
 * the window, overlaps no other drawn element and empties after its showing time. Show does the
 * steps for a named situation and returns the text the notice must start with.
 */
using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

/// <summary>Every floating notice of the menus, at the largest common and the smallest window.</summary>
public sealed class NoticePlacementTests : IDisposable
{
    private readonly TestGame _t = new();
    private readonly ScriptedInput _keys = new();

    public NoticePlacementTests()
    {
        VeltoGame.Install(_t.Game);
        _t.Game.Input.Source = _keys;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Five situations at two window sizes make ten cases. Each name must match a case in Show,
    /// since an unknown one falls through to the advert.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var c in new[] { "carousel", "map", "shop refused", "shop bought", "advert paid" })
        {
            data.Add(c, 1280, 720);
            data.Add(c, 1100, 620);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheNotice_ShowsWhollyOnTheScreen_OverNothingElse_AndGoesAfterAWhile(string where, int width, int height)
    {
        (_t.Game.Screen.Width, _t.Game.Screen.Height) = (width, height);
        // The window size is set before this call, so the scene loads and lays itself out at that
        // size.
        var expected = Show(where);

        var notice = _t.Scene.FindFirst<NoticePlacer>()!.GetComponent<Text>()!;
        Assert.StartsWith(expected, notice.Value);
        var plate = NoticePlacer.Extent(notice, notice.RectTransform.Position);
        Assert.True(plate.X >= 0f && plate.Y >= 0f && plate.XMax <= width && plate.YMax <= height, $"{plate} on the screen");
        foreach (var other in _t.Scene.Objects.Where(o => o != notice.Object && o.IsAlive && NoticePlacer.Draws(o)))
        {
            // Objects without a rectangle are skipped, and so are those covering 60% of the window
            // or more, such as a backdrop, which any notice must overlap.
            if (other.GetComponent<RectTransform>() is not { } rect || rect.Rect.Width * rect.Rect.Height >= width * height * 0.6f) continue;
            var r = rect.Rect;
            // Rectangles overlap only when they do so on both axes; edges that merely touch pass.
            Assert.False(plate.X < r.XMax && r.X < plate.XMax && plate.Y < r.YMax && r.Y < plate.YMax, $"over {other.Name} at {r}");
        }

        _t.Run(NoticePlacer.ShowSeconds + 0.5f);
        Assert.Equal("", notice.Value);
    }

    private string Show(string where)
    {
        var files = _t.Files();
        switch (where)
        {
            case "carousel":
                Open(MenuScene.Name);
                Press(Key.Right);
                Press(Key.Enter);
                return "Mission 2 is locked";
            case "map":
                Open(MenuScene.Name);
                Press(Key.D);
                Press(Key.M);
                Press(Key.Digit5);
                Press(Key.A);
                return "Mission 5 is locked";
            case "shop refused":
                Open(ShopScene.Name);
                // No cc has been stored, so the purchase is refused.
                Press(Key.Digit1);
                return buyitem.NotEnoughCc;
            case "shop bought":
                // The balance must be stored before the shop opens.
                files.WriteNumber(ProgressFiles.Cc, 100000);
                Open(ShopScene.Name);
                Press(Key.Digit2);
                return "Bought: ";
            default:
                // Setting the notice on the service before the menu loads spares the test from
                // running an advert.
                _t.Game.Services.Get<AdvertService>().PaidNotice = "+250 cc";
                Open(MenuScene.Name);
                return "+250 cc";
        }
    }

    private void Open(string scene)
    {
        _t.Load(scene);
        _t.Step();
    }

    private void Press(Key key)
    {
        _keys.Tap(_t.Game.Clock.FrameCount + 1, key);
        _t.Step(2);
    }
}
