/*
 * Lays out a waiting screen as two stacked states: the closing words sit on the console panel, and
 * an opaque child panel with the reboot text covers them. Build hands that cover to the REBOOT
 * component, which also supplies the tutorial button's action, while a menu component supplies the
 * way back.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.story;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>Where the ask-ivy button leads: ivy reboots for fifty seconds, and offers the tutorial meanwhile.</summary>
public static class RebootScene
{
    public const string Name = "reboot";

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 0, -10), Vector3.Zero);
        var canvas = Menu(scene);
        var console = Panel(scene, "console", canvas, new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(820, 380));
        Label(scene, "ready", console, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 200),
            "ivy is back online.\nAsk me again any time, commander.\nOr fly the practice run below.", 28, Accent);
        var reboot = canvas.AddComponent<REBOOT>();
        // Same size and centre as the console, with alpha 1, so the "ready" label beneath can't
        // show through while this panel is active.
        var screen = Panel(scene, "rebooting", console, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 380), new Color(0.02f, 0.03f, 0.08f, 1f));
        screen.GetComponent<Velto.Engine.UI.Image>()!.EdgeColor = Color.Clear;
        Label(scene, "heading", screen, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(760, 50), "ivy  ·  REBOOT", 38, Accent);
        Label(scene, "log", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(740, 220),
            "> restoring the epsilon federation’s star charts…\n> recalibrating the portal sensors…\n> reloading combat routines…\n\n" +
            "This takes about fifty seconds. Meanwhile the tutorial teaches you to fly.", 22, Soft);
        // The heading and log are children of this panel, so they go with it; "ready" belongs to
        // the console and stays.
        reboot.disbale.Add(screen);
        var back = canvas.AddComponent<menu>();
        // Both buttons hang on the canvas, not the cover, so its state doesn't affect them;
        // centres 300 apart at width 260 leave a gap of 40.
        Button(scene, "how to play", canvas, new Vector2(0.5f, 0f), new Vector2(-150, 60), new Vector2(260, 60), "How to play", Key.T, reboot.howtoplay, primary: true);
        Button(scene, "menu", canvas, new Vector2(0.5f, 0f), new Vector2(150, 60), new Vector2(260, 60), "Menu", Key.Escape, back.start);
    }
}
