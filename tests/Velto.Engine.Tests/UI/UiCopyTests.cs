/*
 * Checks that a copied button is independent of the one it was copied from, in its listeners, its
 * label and its tint.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class UiCopyTests
{
    private sealed class Counter : Behaviour
    {
        public int Clicks;
        public void count() => Clicks++;
    }

    [Fact]
    public void CopiedButton_ClicksItsOwnListeners_AndTintsItsOwnImage()
    {
        SceneObject original = null!, canvas = null!;
        using var fx = new UiFixture(s =>
        {
            canvas = s.CreateCanvas();
            var rect = s.CreateElement("item", canvas, new(0.25f, 0.5f), Vector2.Zero, new(100, 50));
            var counter = rect.Object.AddComponent<Counter>();
            // Passes a method of the component itself, not a lambda. The delegate's target is the
            // original's Counter, so the copy must end up with one aimed at its own.
            rect.AddButton("Buy", Color.White).OnClickListeners.Add(counter.count);
            original = rect.Object;
        });
        var copy = fx.Scene.Instantiate(original, canvas);
        // The copy keeps its anchor at 0.25 × 1280 = 320, so an offset of 640 puts it at x 960,
        // clear of the original and under the click below.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(640, 0);
        fx.Step();

        fx.ClickAt(new(960, 360));

        Assert.Equal(0, original.GetComponent<Counter>()!.Clicks);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal("Buy", copy.FindChild("Text")!.GetComponent<Text>()!.Value);
        // Disabling only the copy shows that its tint goes to its own image, as the original stays
        // white.
        copy.GetComponent<Button>()!.Interactable = false;
        Assert.Equal(Color.White, original.GetComponent<Image>()!.DrawColor);
        Assert.Equal(copy.GetComponent<Button>()!.DisabledColor, copy.GetComponent<Image>()!.DrawColor);
    }
}
