/*
 * Builds a small panel with a start and a leave button, both driven by one roomcontroller on the
 * canvas. The controller is added before the buttons because their clicks call its startgame and
 * quickcancel.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>The test room: it connects, makes the room "1111" and shows a start button for the clan match; Esc leaves the room.</summary>
public static class TestRoomScene
{
    public const string Name = "testroom";
    public const int BuildIndex = 8;

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 2, -14), Vector3.Zero);
        var canvas = Menu(scene);
        var panel = Panel(scene, "test room", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 260));
        Label(scene, "title", panel, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(480, 50),
            "Test room " + roomcontroller.RoomName, 30, Accent);
        var controller = canvas.AddComponent<roomcontroller>();
        var start = Button(scene, "start", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(260, 60), "Start", Key.Enter,
            controller.startgame, 24);
        // The start button begins hidden and is handed to the controller as startbtn, so showing
        // it is left to code that holds that reference. Without the assignment the controller
        // would have no button to show.
        start.Object.SetActive(false);
        controller.startbtn = start.Object;
        Button(scene, "leave", panel, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(260, 50), "Leave the room", Key.Escape,
            controller.quickcancel);
    }
}
