using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.online;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The clan match's chat: the open button (shown once the chat is connected), and the panel, folded away
/// until opened, with the room log and the clan log side by side, a status line under them (the chat being
/// reconnected), the message input, a send button for each channel and the close button. Every control carries its key.
/// </summary>
public static class ChatPanel
{
    public const string CanvasName = "chat";
    public const int MaxMessage = 500;
    public const float LogIndent = 24f;
    private static readonly Color LogColour = new(0.85f, 0.92f, 1f);
    private static readonly Color FieldColour = new(0.9f, 0.93f, 1f);
    private static readonly Color StatusColour = new(1f, 0.8f, 0.35f);

    public static veltoChat AddTo(Scene scene)
    {
        var canvas = scene.CreateCanvas(CanvasName, sortOrder: 2);
        var chat = canvas.AddComponent<veltoChat>();
        var topLeft = new Vector2(0f, 1f);
        chat.openchatbtn = Button(scene, "open chat", canvas, topLeft, new Vector2(230, -20), new Vector2(140, 48), "Chat", Key.T, chat.openchat).Object;
        chat.openchatbtn.SetActive(false);

        var panel = Panel(scene, "chat panel", canvas, topLeft, new Vector2(20, -80), new Vector2(640, 460), new Color(0.03f, 0.06f, 0.14f, 0.85f));
        chat.panel = panel;
        chat.Recieve = Log(scene, panel, "room log", 10, "Room");
        chat.Recieve1 = Log(scene, panel, "clan log", 325, "Clan");
        chat.chatStatus = Label(scene, "chat status", panel, topLeft, new Vector2(10, -318), new Vector2(620, 28), "", 16, StatusColour, TextAnchor.MiddleLeft);
        var input = scene.CreateElement("message field", panel, new Vector2(0f, 0f), new Vector2(10, 62), new Vector2(620, 44), new Vector2(0f, 0f))
            .AddInputField("Message", FieldColour, 20, MaxMessage);
        chat.inputField = input.Object;
        chat.sendText = input.TextComponent;
        // Enter, which ends the typing, sends the line to the room.
        input.OnEndEdit.Add(_ => chat.sendMessage());
        var bottom = new Vector2(0f, 0f);
        Button(scene, "send to room", panel, bottom, new Vector2(10, 10), new Vector2(200, 44), "Send to room", Key.F5, chat.sendMessage, 18);
        Button(scene, "send to clan", panel, bottom, new Vector2(220, 10), new Vector2(200, 44), "Send to clan", Key.F6, chat.sendMessageToclan, 18);
        Button(scene, "close chat", panel, bottom, new Vector2(430, 10), new Vector2(200, 44), "Close", Key.Y, chat.closechat, 18);
        chat.closechat();
        return chat;
    }

    /// <summary>
    /// A quick match's room chat, bottom left, clear of the score and the flight buttons: the open button (shown
    /// once subscribed) and the folded panel with the room's log, the message field, send and close.
    /// </summary>
    public static MatchChat AddRoomChat(Scene scene)
    {
        var canvas = scene.CreateCanvas(CanvasName, sortOrder: 2);
        var chat = canvas.AddComponent<MatchChat>();
        var bottomLeft = new Vector2(0f, 0f);
        chat.openbutton = Button(scene, "open chat", canvas, bottomLeft, new Vector2(20, 20), new Vector2(140, 48), "Chat", Key.T, chat.open).Object;
        var panel = Panel(scene, "chat panel", canvas, bottomLeft, new Vector2(20, 20), new Vector2(335, 420), new Color(0.03f, 0.06f, 0.14f, 0.85f));
        chat.panel = panel;
        chat.log = Log(scene, panel, "room log", 10, "Room");
        var input = scene.CreateElement("message field", panel, bottomLeft, new Vector2(10, 62), new Vector2(315, 44), bottomLeft)
            .AddInputField("Message", FieldColour, 20, MaxMessage);
        chat.field = input;
        // Enter, which ends the typing, sends the line.
        input.OnEndEdit.Add(_ => chat.send());
        Button(scene, "send to room", panel, bottomLeft, new Vector2(10, 10), new Vector2(150, 44), "Send", Key.F5, chat.send, 18);
        Button(scene, "close chat", panel, bottomLeft, new Vector2(175, 10), new Vector2(150, 44), "Close", Key.Y, chat.close, 18);
        return chat;
    }

    private static Text Log(Scene scene, SceneObject panel, string name, float x, string title)
    {
        var topLeft = new Vector2(0f, 1f);
        Label(scene, name + " title", panel, topLeft, new Vector2(x, -8), new Vector2(305, 28), title, 20, Accent, TextAnchor.MiddleLeft);
        var text = Label(scene, name, panel, topLeft, new Vector2(x, -40), new Vector2(305, 274), "", 16, LogColour, TextAnchor.UpperLeft);
        text.WordWrap = true;
        // A message's wrapped lines are set in, so that only a sender's name starts a line at the edge.
        text.HangingIndent = LogIndent;
        // Newest first: what does not fit is the oldest.
        text.ClipLines = true;
        return text;
    }
}
