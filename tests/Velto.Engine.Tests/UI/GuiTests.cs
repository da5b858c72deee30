/*
 * Checks that labels issued in OnGui are recorded as commands for the current frame. A behaviour
 * draws one full-screen label; the test changes its text, steps, and compares the recorded command
 * field by field.
 */
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class GuiTests
{
    private sealed class MessageArea : Behaviour
    {
        public string Message = "Facebook initialized";

        protected internal override void OnGui(Gui gui) =>
            gui.Label(new Rect(0, 0, Screen.Width, Screen.Height), Message, new GuiStyle(40, Color.White, TextAnchor.LowerCenter, WordWrap: true));
    }

    [Fact]
    public void OnGui_RecordsEachFramesLabels_ForTheBackendToDraw()
    {
        // Assigned by the scene builder, which the fixture runs before its constructor returns.
        MessageArea area = null!;
        using var fx = new UiFixture(s => area = s.Create("login").AddComponent<MessageArea>());
        area.Message = "Connected to Game server";
        fx.Step();

        var label = Assert.Single(fx.Game.Gui.Commands);
        Assert.Equal(new GuiCommand(GuiCommandKind.Label, new Rect(0, 0, 1280, 720), "Connected to Game server",
            new GuiStyle(40, Color.White, TextAnchor.LowerCenter, true), null), label);

        area.Enabled = false;
        fx.Step();
        // The earlier label is gone, so commands do not carry over from one frame to the next.
        Assert.Empty(fx.Game.Gui.Commands);
    }
}
