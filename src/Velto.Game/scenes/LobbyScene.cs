/*
 * Builds the quick-match lobby and wires it up. The status label comes first because both
 * controllers on the canvas hold it; the controllers come next because the buttons are bound to
 * methods of those instances. The two helpers then create the join controls and the room display
 * and hand the resulting objects back to the controllers' fields. Much of that wiring is shared,
 * with both controllers pointing at the same elements.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The quick-start lobby: the status line, the name field, create and join by room number, and once in a
/// room its number, the three player rows, the map choice, start and leave; back to the menu at any time.
/// </summary>
public static class LobbyScene
{
    public const string Name = "lobby";
    public const int BuildIndex = 7;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color FieldColour = new(0.9f, 0.93f, 1f);

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 3, -16), new Vector3(4, 0, 0));
        AddModel(scene, ShipKind.PlayerFighter, new Vector3(9, -3, 8), new Vector3(-10, 220, 8))
            .AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(8, -3, 14); o.Radius = 9f; o.Speed = 8f; });
        var canvas = Menu(scene);
        var panel = Panel(scene, "lobby panel", canvas, Centre, new Vector2(0, -30), new Vector2(760, 500));
        Label(scene, "title", panel, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(700, 50), "Quick match", 34, Accent);
        var status = Label(scene, "status", panel, new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(700, 34), "", 22, Soft);

        // Both controllers must exist before any button below is made, since each button takes a
        // method of one of them as its handler.
        var lobby = canvas.AddComponent<quickstartlobbycontroller>(l => l.status = status);
        var room = canvas.AddComponent<quickstartroomcontroller>(r => r.status = status);
        AddJoinControls(scene, panel, lobby, room);
        AddRoomPanel(scene, panel, lobby, room);
        // Uses the panel's own anchor and offset, so the number stands over the panel's middle.
        // The link runs both ways: the countdown holds the room controller, and the room
        // controller holds the countdown.
        var number = Label(scene, "countdown", canvas, Centre, new Vector2(0, -30), new Vector2(300, 200), "", 120, Accent);
        number.Backing = CardColour;
        room.countdown = canvas.AddComponent<MatchCountdown>(c => (c.number, c.status, c.room) = (number, status, room));
        Button(scene, "menu", canvas, new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(200, 54), "Back to menu", Key.Escape, room.dissconnect);
    }

    private static void AddJoinControls(Scene scene, SceneObject panel, quickstartlobbycontroller lobby, quickstartroomcontroller room)
    {
        var name = Field(scene, "name field", panel, new Vector2(0, 115), quickstartroomcontroller.PlaceholderText, PlayerNames.MaxLength);
        name.CharacterFilter = PlayerNames.Accepts;
        var create = Button(scene, "create", panel, Centre, new Vector2(0, 40), new Vector2(420, 60), "Create a room", Key.C, lobby.createroom, 24);
        // The field spans x -210 to 90 and the join button 110 to 210, so together they are as
        // wide as the 420 create button above. The label's x offset of 60 cancels the field's -60.
        var number = Field(scene, "room number field", panel, new Vector2(-60, -70), "Room number", PlayerNames.RoomNumberDigits, width: 300);
        // Over the field and hidden with it, centred on the panel.
        Label(scene, "or", number.Object, new Vector2(0.5f, 1f), new Vector2(60, 20), new Vector2(420, 30),
            "or join a friend's room by its number", 18, Soft, pivot: new Vector2(0.5f, 0f));
        number.CharacterFilter = PlayerNames.AcceptsDigit;
        var join = Button(scene, "join", panel, Centre, new Vector2(160, -70), new Vector2(100, 56), "Join", Key.J, lobby.joinroom, 22);

        // Both controllers receive the same objects, so a replaced control has to be assigned to
        // both. The text fields take the object inside the input field that carries the typed
        // text, not the field itself.
        lobby.joinroombtn = room.joinroombtn = join.Object;
        lobby.createroombtn = room.createroombtn = create.Object;
        lobby.inputfield = room.inputfield = number.Object;
        lobby.inputfield2 = room.inputfield2 = name.Object;
        lobby.roomnumbertext = room.roomnumbertext = number.TextComponent!.Object;
        room.playername = name.TextComponent!.Object;
        room.playernameplaceholder = name.Placeholder!.Object;
    }

    private static void AddRoomPanel(Scene scene, SceneObject panel, quickstartlobbycontroller lobby, quickstartroomcontroller room)
    {
        var roomId = Label(scene, "room number", panel, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(700, 40), "", 28, Color.White);
        room.roomid = roomId.Object;
        // Covers y -100 to 100 of the lobby panel, the area where the create and join controls
        // also lie, so the two groups cannot be read if shown together. The rows and the leave
        // button are its children and hide with it.
        var players = Panel(scene, "players", panel, Centre, new Vector2(0, 0), new Vector2(560, 200), new Color(0.85f, 0.9f, 1f, 0.95f));
        room.nametextcontainer = players;
        // Three rows, one for each playerlisttext field. They start at -12, -52 and -92 and the
        // last ends at -130, while the leave button's top is at -152; a fourth row would overlap
        // it.
        var rows = new SceneObject[3];
        for (var k = 0; k < rows.Length; k++)
            rows[k] = Label(scene, "player " + (k + 1), players, new Vector2(0.5f, 1f), new Vector2(0, -12 - 40 * k), new Vector2(520, 38), "", 26,
                quickstartroomcontroller.Theirs).Object;
        (room.playerlisttext1, room.playerlisttext2, room.playerlisttext3) = (rows[0], rows[1], rows[2]);
        Button(scene, "leave", players, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(220, 40), "Leave room", Key.Backspace, lobby.quickcancel, 18);

        room.maptext = Label(scene, "map", panel, Centre, new Vector2(0, -130), new Vector2(200, 44), "Map 1", 28, Accent);
        room.prevbtn = Button(scene, "previous map", panel, Centre, new Vector2(-170, -130), new Vector2(130, 50), "Previous", Key.Left, room.prev).Object;
        room.nextbtn = Button(scene, "next map", panel, Centre, new Vector2(170, -130), new Vector2(130, 50), "Next", Key.Right, room.next).Object;
        // Its top edge lies at y -166 from the panel's centre, 11 below the map buttons.
        room.startbtn = Button(scene, "start", panel, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(300, 60), "Start the match", Key.Enter,
            room.startgame, 24).Object;
    }

    /// <summary>
    /// The offset is measured from the parent's centre, and the default width matches the create
    /// button.
    /// </summary>
    private static InputField Field(Scene scene, string name, SceneObject parent, Vector2 offset, string placeholder, int limit, float width = 420)
    {
        var field = scene.CreateElement(name, parent, Centre, offset, new Vector2(width, 56)).AddInputField(placeholder, FieldColour, 24, limit);
        return field;
    }
}
