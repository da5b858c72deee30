/*
 * Checks how anchors, pivot, offset and size turn into a screen rectangle with its origin at the
 * bottom left. The tests build elements in the fixture's 1280 × 720 scene and read their
 * rectangles, some again after changing the screen size. No frame is stepped in between, so a
 * rectangle must be up to date whenever it is read.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// CreateElement takes a single anchor, so the separate minimum and maximum, and the pivot, are
    /// set afterwards.
    /// </summary>
    private static RectTransform Place(Scene.Scene scene, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var canvas = scene.CreateCanvas();
        var rect = scene.CreateElement("element", canvas, Vector2.Zero, offset, size);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (anchorMin, anchorMax, pivot);
        return rect;
    }

    /// <summary>
    /// Size is added to the span between the anchors. The bottom bar spans 1280 pixels, so -40
    /// makes it 1240 wide, and centring leaves 20 on either side. For the corner case, the pivot
    /// lands at (1280 - 10, 720 - 20) = (1270, 700), and taking off 100 × 50 gives (1170, 650).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, offset, size, at 1280×720, at 800×600
        { "top-right corner keeps its margins", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50),
            new Rect(1170, 650, 100, 50), new Rect(690, 530, 100, 50) },
        { "centred stays centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100),
            new Rect(540, 310, 200, 100), new Rect(300, 250, 200, 100) },
        { "bottom bar stretches across", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 60),
            new Rect(20, 10, 1240, 60), new Rect(20, 10, 760, 60) },
        { "full stretch with inset", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20),
            new Rect(10, 10, 1260, 700), new Rect(10, 10, 780, 580) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_FollowsAnchors_WhenTheScreenResizes(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 offset,
        Vector2 size, Rect wide, Rect resized)
    {
        RectTransform rect = null!;
        using var fx = new UiFixture(s => rect = Place(s, min, max, pivot, offset, size));
        Assert.True(wide == rect.Rect, $"{name}: {rect.Rect}");
        fx.Game.Screen.Width = 800;
        fx.Game.Screen.Height = 600;
        Assert.True(resized == rect.Rect, $"{name}: {rect.Rect}");
    }

    [Fact]
    public void Child_IsLaidOutInItsParentsRectangle()
    {
        RectTransform child = null!;
        using var fx = new UiFixture(s =>
        {
            var panel = s.CreateElement("panel", s.CreateCanvas(), Vector2.One, new(-10, -10), new(400, 300));
            child = s.CreateElement("child", panel.Object, Vector2.Zero, new(5, 5), new(50, 20));
        });
        // The panel's corner is at 1280 - 10 - 400 = 870 and 720 - 10 - 300 = 410, and the child
        // adds 5 to both. With no pivot given, the panel hangs by its top-right corner, like its
        // anchor.
        Assert.Equal(new Rect(875, 415, 50, 20), child.Rect);
        fx.Game.Screen.Width = 1000;
        Assert.Equal(new Rect(595, 415, 50, 20), child.Rect);
    }

    [Fact]
    public void Position_PutsThePivotAtScreenPixels_FromTheBottomLeft()
    {
        RectTransform text = null!;
        using var fx = new UiFixture(s => text = s.CreateElement("result", s.CreateCanvas(), Vector2.Zero, Vector2.Zero, new(300, 80), new(0.5f)));
        text.Position = new Vector2(1280 / 2, 720 / 2 + 200);
        Assert.Equal(new Vector2(640, 560), text.Position);
        Assert.Equal(new Rect(490, 520, 300, 80), text.Rect);
        // Resizing keeps the pivot in place: 640 - 50 = 590 and 560 - 20 = 540.
        text.Size = new Vector2(100, 40);
        Assert.Equal(new Rect(590, 540, 100, 40), text.Rect);
    }

    [Fact]
    public void Fill_IsInsetOnEverySide()
    {
        RectTransform inner = null!;
        using var fx = new UiFixture(s =>
        {
            var field = s.CreateElement("field", s.CreateCanvas(), Vector2.Zero, new(100, 50), new(300, 40));
            inner = s.CreateFill("Text", field.Object, inset: 8f);
        });
        // The inset of 8 moves the corner in and comes off both sides: 300 - 16 = 284 and 40 - 16
        // = 24.
        Assert.Equal(new Rect(108, 58, 284, 24), inner.Rect);
    }
}
