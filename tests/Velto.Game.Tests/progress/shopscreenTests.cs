/*
 * Checks that shopscreen's two labels follow the stored balances from frame to frame, and that
 * back() leads to the menu. Both tests load a bare canvas whose labels start empty, change a
 * balance from outside the component, then Step and read the label. The second also sets file
 * times by hand to tell a real re-read from a skipped one.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;

namespace Velto.Game.Tests.progress;

public sealed class shopscreenTests
{
    [Fact]
    public void Balances_AreReReadEveryFrame_IncludingAHandWrittenNegative_AndBackLoadsTheMenu()
    {
        using var t = GameFixture.NewGame();
        // back() ends in a scene named "menu", so that name has to be in the catalog before the
        // call.
        t.Catalog("menu");
        t.Load("shop", s =>
        {
            var canvas = s.CreateCanvas();
            Text Label(string name) => s.CreateElement(name, canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddText("", 20, Color.White);
            canvas.AddComponent<shopscreen>(b => (b.cctext, b.gemtext) = (Label("cc"), Label("gems")));
        });
        var screen = t.Scene.FindFirst<shopscreen>()!;
        Assert.Equal(("0", "0"), (screen.cctext!.Value, screen.gemtext!.Value));

        // A negative balance is shown as it stands, "-40", not raised to zero.
        t.WriteRaw(ProgressFiles.Cc, "-40");
        t.WriteRaw(ProgressFiles.Gems, "12");
        t.Step();
        Assert.Equal(("-40", "12"), (screen.cctext.Value, screen.gemtext.Value));

        screen.back();
        t.Step();
        Assert.Equal("menu", t.Game.ActiveSceneName);
    }

    // A balance file unchanged on disk is not read again each frame (bytes swapped under its old time stay
    // unseen), while a real write by another program shows on the next frame and the game's own at once.
    [Fact]
    public void Balances_FollowTheFilesTimes_NotReadingAFileThatDidNotChange()
    {
        using var t = GameFixture.NewGame();
        t.Load("shop", s =>
        {
            var canvas = s.CreateCanvas();
            Text Label(string name) => s.CreateElement(name, canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddText("", 20, Color.White);
            canvas.AddComponent<shopscreen>(b => (b.cctext, b.gemtext) = (Label("cc"), Label("gems")));
        });
        var screen = t.Scene.FindFirst<shopscreen>()!;
        var path = t.DataPath + ProgressFiles.Cc;
        // An hour back, so that a later ordinary write is sure to carry a different time.
        var old = DateTime.UtcNow.AddHours(-1);
        t.WriteRaw(ProgressFiles.Cc, "30");
        File.SetLastWriteTimeUtc(path, old);
        t.Step();
        Assert.Equal("30", screen.cctext!.Value);

        // "31" is as long as "30" and gets the same time again, so neither length nor time gives
        // the change away, and three frames later the label still reads "30".
        t.WriteRaw(ProgressFiles.Cc, "31");
        File.SetLastWriteTimeUtc(path, old);
        t.Step(3);
        Assert.Equal("30", screen.cctext.Value);

        // The time is left alone here, so the file carries the moment of this write and the label
        // catches up.
        t.WriteRaw(ProgressFiles.Cc, "45");
        t.Step();
        Assert.Equal("45", screen.cctext.Value);

        t.Files().Add(ProgressFiles.Gems, 7);
        t.Step();
        Assert.Equal("7", screen.gemtext!.Value);
    }
}
