/*
 * Opens each screen at two window sizes, taps the keys that bring up a panel, and then compares
 * the rectangles of the buttons that show. Names carry the parent's name, both for the messages
 * and for skipping mirrored pairs.
 */
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

/// <summary>At the usual window and at the smallest, every screen's buttons lie on the screen and none covers another.</summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<string, string, int, int> Screens()
    {
        var data = new TheoryData<string, string, int, int>();
        // The second value holds the keys to tap after loading, one per character: "DM3" opens the
        // drop-down, then the map, then mission 3.
        string[][] screens =
        [
            [MenuScene.Name, ""], [MenuScene.Name, "DM3"], [MenuScene.Name, "DB"], [MenuScene.Name, "F"], [MenuScene.Name, "Q"],
            [ShopScene.Name, ""], [SettingsScene.Name, ""], [RebootScene.Name, ""], [IntroScene.Name, ""],
            [HowToPlayScene.Name, ""], ["level1", ""], ["level1", "P"],
        ];
        foreach (var (w, h) in new[] { (1280, 720), (1100, 620) })
            foreach (var s in screens) data.Add(s[0], s[1], w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoButtonCoversAnother_OrLeavesTheScreen(string scene, string keys, int width, int height)
    {
        using var f = new MissionFixture(campaign: true);
        // Progress and window size are set before the load, so the screens are laid out with
        // missions unlocked and one item owned.
        f.Files.WriteNumber(ProgressFiles.Level, 4);
        f.Files.SetFlag(ProgressFiles.Item(1));
        (f.Game.Screen.Width, f.Game.Screen.Height) = (width, height);
        f.Load(scene);
        f.Run(3f);
        foreach (var k in keys) f.Tap(KeyOf(k));
        f.Step();

        var shown = f.Scene.FindAll<Button>().Where(b => b.IsActiveAndEnabled && b.TargetGraphic is { IsActiveAndEnabled: true }).ToList();
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            var r = b.TargetGraphic!.RectTransform.Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{Name(b)} at {r} leaves the {width}×{height} screen");
        }
        foreach (var a in shown)
            foreach (var b in shown)
            {
                // Buttons on different canvases may overlap, as a card over the screen does. The
                // name order drops one of each mirrored pair; equal names compare as 0 and are
                // checked both ways.
                if (ReferenceEquals(a, b) || CanvasOf(a.Object) != CanvasOf(b.Object) || string.CompareOrdinal(Name(a), Name(b)) > 0) continue;
                var (ra, rb) = (a.TargetGraphic!.RectTransform.Rect, b.TargetGraphic!.RectTransform.Rect);
                // The comparisons are strict, so buttons that only touch, one ending at 100 and
                // the next starting there, don't overlap.
                var overlaps = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlaps, $"{Name(a)} {ra} and {Name(b)} {rb} overlap");
            }
    }

    /// <summary>
    /// P stands for Escape and must come before the general letter case. The rest counts on from
    /// the first key: '3' is Digit0 + 3, 'D' is A + 3.
    /// </summary>
    private static Key KeyOf(char c) => c switch
    {
        'P' => Key.Escape,
        >= '0' and <= '9' => Key.Digit0 + (c - '0'),
        _ => Key.A + (c - 'A'),
    };

    private static SceneObject? CanvasOf(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.GetComponent<Canvas>() is not null) return at;
        return null;
    }

    private static string Name(Button b) => (b.Object.Parent?.Name ?? "") + "/" + b.Object.Name;
}
