/*
 * Builds the clan login screen once and hands its moving parts to a zorvaklogin component, which
 * does the work behind the buttons. Build lays out the backdrop, the central panel and the member
 * count, storing in that component the objects and texts it needs to reach later. Button presses
 * then go straight to the component's methods, and this class keeps no state between calls.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.online;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The clan login screen: the identity provider's name and password form with login (or log-out) and
/// register, the account's name and a plain Log out once logged in, the start button that takes the player to the clan room, the member count, and the way back
/// to the menu. The login's large message fills the screen's lower half.
/// </summary>
public static class ClanLoginScene
{
    public const string Name = "clanlogin";
    public const int BuildIndex = 15;
    public const int MaxAccountName = 64;
    public const int MaxPassword = 128;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color FieldColour = new(0.9f, 0.93f, 1f);

    /// <summary>
    /// The login component has to exist before the buttons, because each takes one of its methods
    /// as its handler and the parts are stored in its fields as they are made.
    /// </summary>
    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 3, -16), new Vector3(4, 0, 0));
        AddModel(scene, ShipKind.Commander, new Vector3(-12, -7, 10), new Vector3(-10, 140, 8))
            .AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(-10, -7, 16); o.Radius = 6f; o.Speed = 8f; });
        var canvas = scene.CreateCanvas();
        var panel = Panel(scene, "clan panel", canvas, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(700, 470));
        Label(scene, "title", panel, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(640, 50), "Clan games", 34, Accent);
        var login = canvas.AddComponent<zorvaklogin>();

        // The name label and the log-out button are children of this row, so switching the row on
        // or off shows or hides both together. It starts hidden, and the component keeps the row
        // itself in order to switch it.
        var row = scene.CreateElement("account", panel, new Vector2(0.5f, 1f), new Vector2(0, -68), new Vector2(640, 40), new Vector2(0.5f, 1f)).Object;
        login.accountrow = row;
        login.accounttext = Label(scene, "account name", row, new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(470, 40), "", 22, Good, TextAnchor.MiddleLeft);
        Button(scene, "log out", row, new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(150, 40), "Log out", Key.F4, login.logout, 18);
        row.SetActive(false);
        login.namefield = Field(scene, "account name field", panel, new Vector2(0, 50), "Account name", MaxAccountName);
        login.passwordfield = Field(scene, "password field", panel, new Vector2(0, -15), "Password", MaxPassword);
        // Field builds both inputs alike, so the mask has to be set here, on the password alone.
        login.passwordfield.MaskCharacter = '*';
        // With their offsets taken from the middle, this button spans -300 to 80 and Register 100
        // to 300, which leaves a gap of 20 and keeps the pair centred in the panel.
        var loginButton = Button(scene, "login", panel, Centre, new Vector2(-110, -85), new Vector2(380, 56), "LOGIN", Key.Enter, login.fblogin, 20);
        // The caption is kept apart from the button because the same button serves for login and
        // log-out, so its text has to change.
        login.logintext = LabelOf(loginButton);
        Button(scene, "register", panel, Centre, new Vector2(200, -85), new Vector2(200, 56), "Register", Key.F2, login.register, 20);
        login.startbtn = Button(scene, "start", panel, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(300, 60), "Start", Key.S,
            login.joinrooom, 26).Object;
        // The button's object is stored first and then hidden, so the component still holds what
        // it needs to bring it back.
        login.startbtn.SetActive(false);

        Label(scene, "members title", canvas, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(200, 30), "Members", 20, Soft);
        login.ztext = Label(scene, "members", canvas, new Vector2(1f, 1f), new Vector2(-20, -50), new Vector2(200, 40), "", 30, Color.White);
        // Leaving goes through the login component's dissconnect rather than loading the menu from
        // here, so a change to how the player leaves belongs there.
        Button(scene, "menu", canvas, new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(200, 54), "Back to menu", Key.Escape, login.dissconnect);
    }

    private static InputField Field(Scene scene, string name, SceneObject parent, Vector2 offset, string placeholder, int limit) =>
        scene.CreateElement(name, parent, Centre, offset, new Vector2(460, 52)).AddInputField(placeholder, FieldColour, 22, limit);
}
