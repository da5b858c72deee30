using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.templates;

namespace Velto.Game.Tests.multiplayer;

/// <summary>
/// One whole game of a <see cref="MatchHarness"/>: every scene and service of Velto, its own data folder and
/// seed, a rooms service on the harness's server and scripted input that a test plays like a person.
/// </summary>
public sealed class PlayerGame(TestGame t, ScriptedInput input) : IDisposable
{
    public TestGame T { get; } = t;
    public ScriptedInput Input { get; } = input;
    public RoomsService Rooms => T.Game.Services.Get<RoomsService>();
    public Scene Scene => T.Scene;
    public string SceneName => T.Game.ActiveSceneName;

    /// <summary>The frame the next step runs.</summary>
    public long NextFrame => T.Game.Clock.FrameCount + 1;

    public quickstartlobbycontroller Lobby => Scene.FindFirst<quickstartlobbycontroller>()!;
    public quickstartroomcontroller Room => Scene.FindFirst<quickstartroomcontroller>()!;
    public string Status => Lobby.status!.Value;

    /// <summary>The lobby's field by its object's name ("name field", "room number field").</summary>
    public InputField Field(string name) => Scene.Find(name)!.GetComponent<InputField>()!;

    /// <summary>The shown button of that object name, or null.</summary>
    public Button? ShownButton(string name) => Scene.Find(name)?.GetComponentInChildren<Button>();

    /// <summary>The player ships in this game's scene: its own and the copies of the others'.</summary>
    public List<NetworkView> Ships => Views(PlayerShipTemplate.Name);

    public List<NetworkView> Enemies => Views(MatchEnemyTemplate.Name);

    public NetworkView? ShipOf(int actorNumber) => Ships.Find(s => s.OwnerActorNumber == actorNumber);

    /// <summary>This game's player's actor number.</summary>
    public int Actor => Rooms.LocalPlayer.ActorNumber;

    /// <summary>The health of this game's copy of that player's ship.</summary>
    public multiplayerhealth HealthOf(int actorNumber) => ShipOf(actorNumber)!.GetComponent<multiplayerhealth>()!;

    /// <summary>This game's copy of that player's score board.</summary>
    public veltoscoremanager BoardOf(int actorNumber) => ShipOf(actorNumber)!.GetComponent<veltoscoremanager>()!;

    /// <summary>Explosions left in the scene's root (a ship's death leaves one or two; an enemy's one).</summary>
    public int Explosions => Scene.FindAll<ParticleEffect>().Count(p => p.Object.Parent is null && p.Name == PlayerShipTemplate.ExplosionName);

    /// <summary>The texts of the player rows, in order.</summary>
    public string[] Rows => [Row(Room.playerlisttext1), Row(Room.playerlisttext2), Row(Room.playerlisttext3)];

    public Text[] RowTexts => new[] { Room.playerlisttext1, Room.playerlisttext2, Room.playerlisttext3 }.Select(r => r!.GetComponent<Text>()!).ToArray();

    /// <summary>Strikes a key on the next frame, as a player would.</summary>
    public void Press(Key key) => Input.Tap(NextFrame, key);

    /// <summary>Clicks the middle of a screen element on the next frame.</summary>
    public void Click(SceneObject element)
    {
        var r = element.GetComponent<RectTransform>()!.Rect;
        Input.Click(NextFrame, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    /// <summary>Clicks into a field, types the text a frame later and ends the edit with Enter the frame after.</summary>
    public void Type(InputField field, string text)
    {
        Click(field.Object);
        Input.Type(NextFrame + 2, text);
        Input.Tap(NextFrame + 3, Key.Enter);
    }

    public void Dispose() => T.Dispose();

    private List<NetworkView> Views(string rootName) =>
        Scene.FindAll<NetworkView>().Where(v => v.IsNetworked && v.Name == rootName && v.Object.Parent is null).ToList();

    private static string Row(SceneObject? row) => row!.GetComponent<Text>()!.Value;
}
