/*
 * Loads a real mission or match scene for each button and checks that its icon has the right
 * texture, stays inside the button and leaves room for the label. Buttons supplies the scene,
 * button and icon names, and Faces finds the parts of the button that have their own text, each of
 * which needs an icon.
 */
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.assets;

namespace Velto.Game.Tests.scenes;

/// <summary>The flight and weapon buttons of a mission's and a match's HUD show what they do above their words.</summary>
public sealed class HudIconTests
{
    /// <summary>
    /// Five buttons in two scenes and the EMP button in level1 alone give 11 cases.
    /// </summary>
    public static TheoryData<string, string, string> Buttons()
    {
        var data = new TheoryData<string, string, string>();
        string[][] buttons =
        [
            ["back button", Icons.Back.Name], ["hyperjump button", Icons.Hyperjump.Name], ["boost button", Icons.Boost.Name],
            ["missile button", Icons.Missiles.Name], ["laser button", Icons.Laser.Name],
        ];
        foreach (var scene in new[] { "level1", "multiplayerscene" })
            foreach (var b in buttons) data.Add(scene, b[0], b[1]);
        data.Add("level1", "emp button", Icons.Emp.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryFaceOfTheButton_CarriesItsIcon_InsideTheButtonAndClearAboveItsLabel(string scene, string button, string icon)
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        t.Load(scene);
        // Single also fails the case when the scene has no button of that name or more than one.
        var found = t.Scene.Objects.Single(o => o.Name == button);
        var rect = found.GetComponent<RectTransform>()!.Rect;
        var faces = Faces(found).ToList();
        // Without this, a button with no face would pass, as the loop would check nothing.
        Assert.NotEmpty(faces);
        foreach (var face in faces)
        {
            var image = face.FindChild("icon")!.GetComponent<Image>()!;
            Assert.Equal(icon, image.Texture!.Name);
            var r = image.RectTransform.Rect;
            Assert.True(r.X >= rect.X && r.XMax <= rect.XMax && r.Y >= rect.Y && r.YMax <= rect.YMax, $"{button}'s icon {r} leaves the button {rect}");
            var label = face.FindChild("Text")!.GetComponent<Text>()!;
            var words = label.RectTransform.Rect;
            // The words are taken as one line, FontSize high, centred in the label's rect. With Y
            // 10, height 40 and size 20 they span 20 to 40, so the icon's lower edge must be at 40
            // or above.
            Assert.True(r.Y >= words.Y + words.Height / 2f + label.FontSize / 2f, $"{button}'s icon {r} runs into its words \"{label.Value}\" at {words}");
            Assert.True(words.Y + words.Height / 2f - label.FontSize / 2f >= rect.Y, $"{button}'s words \"{label.Value}\" drop out of the button {rect}");
        }
    }

    // The button itself when it has one face, else each face under it.
    private static IEnumerable<SceneObject> Faces(SceneObject button) =>
        button.FindChild("Text") is not null ? [button] : button.Transform.Children.Select(c => c.Object).Where(c => c.FindChild("Text") is not null);
}
