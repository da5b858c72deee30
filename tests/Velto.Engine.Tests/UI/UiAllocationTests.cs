/*
 * Checks that the UI work repeated per frame, which is pointer dispatch, graphics collection,
 * rectangle reads and text breaking, allocates nothing once warm. The test runs the calls once to
 * warm up, then measures rounds of 100 repeats on the same lists. The calls must stay on the
 * test's own thread, since the counter covers only that one.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class UiAllocationTests
{
    private sealed class Measurer : ITextMeasurer
    {
        public float Advance(char c, int fontSize) => fontSize * 0.55f;
        public float LineHeight(int fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void PointerDispatchAndTextLayout_DoNotAllocate_OnceWarm()
    {
        Text label = null!;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            for (var i = 0; i < 10; i++)
                s.CreateElement("b" + i, canvas, new(0.1f * i, 0.5f), Vector2.Zero, new(100, 50)).AddButton("Button " + i, Color.White, Key.Enter);
            label = s.CreateElement("log", canvas, new(0.5f), Vector2.Zero, new(300, 200))
                .AddText("The pilot’s log: it’s quiet out here.\nLong lines wrap at the spaces.", 20, Color.White);
        });
        // The mouse rests on a button and a finger on another while frames go by.
        fx.Script.Drag(fx.Next, new(128, 360)).Touch(fx.Next, 0, new(256, 360));
        fx.Step(10);
        var graphics = new List<Graphic>();
        var canvases = new List<Canvas>();
        var lines = new List<TextLine>();
        var measurer = new Measurer();
        var ui = fx.Game.Ui;
        // This unmeasured pass lets the reused lists grow to the size they need.
        ui.DispatchPointerEvents(fx.Scene);
        UiSystem.CollectGraphics(fx.Scene, graphics, canvases);
        TextLayout.Break(label.Value, label.FontSize, 300, true, measurer, lines);

        // The runtime may still be recompiling hot methods in the first rounds; a warm round allocates nothing.
        var fewest = long.MaxValue;
        // Stops at the first round without allocations; the lowest of up to five rounds counts.
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                ui.DispatchPointerEvents(fx.Scene);
                UiSystem.CollectGraphics(fx.Scene, graphics, canvases);
                foreach (var g in graphics) _ = g.RectTransform.Rect;
                TextLayout.Break(label.Value, label.FontSize, 300, true, measurer, lines);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Makes sure the measured dispatch really had an element under the pointer.
        Assert.NotNull(ui.Hovered);
    }
}
