/*
 * Runs the ivyintro component in a small scene and checks its texts, its timing and its progress
 * flag. Open builds the scene with a subtitle, a voice object and an ask button, and must come
 * after any flag a test writes. The tests then let game time run and read the objects and the raw
 * file. Three subtitles of fifteen seconds make an introduction of 45 s, which the run lengths are
 * measured against.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class ivyintroTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();
    private ivyintro _intro = null!;

    public void Dispose() => _t.Dispose();

    private void Open()
    {
        _t.Load("assistant", s =>
        {
            var canvas = s.CreateCanvas();
            var subtitle = s.CreateElement("subtitle", canvas, Vector2.Zero, Vector2.Zero, new Vector2(900, 120)).AddText("scene text", 20, Color.White);
            var audio = s.Create("voice");
            // Starts inactive, so a test can tell whether the introduction switched it on.
            audio.SetActive(false);
            canvas.AddComponent<ivyintro>(i => (i.ivyintrotext, i.introaudio, i.askivybtn) = (subtitle, audio, s.Create("ask ivy")));
        });
        _intro = _t.Scene.FindFirst<ivyintro>()!;
    }

    private string Subtitle => _intro.ivyintrotext!.Value;

    [Fact]
    public void Subtitles_HaveTheirLines_Beginnings_AndTypographicApostrophes()
    {
        var lines = ivyintro.Subtitles.Select(s => s.Split('\n')).ToArray();
        // Line breaks are part of the text, and so are the spaces some lines begin or end with, as
        // the checks below show.
        Assert.Equal(new[] { 3, 4, 3 }, lines.Select(l => l.Length));
        Assert.StartsWith("Hello, I am your AI assistant ivy. ", lines[0][0]);
        Assert.StartsWith("This is the proximity310 star system.", lines[0][2]);
        Assert.EndsWith("to weaken ", lines[0][2]);
        Assert.StartsWith("The NS federation and then finally attack on proximity312", lines[1][0]);
        Assert.StartsWith("To go to proximity311", lines[1][1]);
        Assert.StartsWith(" because of jammed teleportation", lines[1][2]);
        Assert.StartsWith(" it can be activated once you destroy the war ship.", lines[1][3]);
        Assert.StartsWith("You currently don\u2019t have any troops", lines[2][0]);
        Assert.EndsWith("taken under ", lines[2][0]);
        Assert.StartsWith("control by the ns federation.", lines[2][1]);
        Assert.StartsWith("If you come across anything", lines[2][2]);
        Assert.DoesNotContain('\'', ivyintro.Subtitles[2]);
        Assert.All(ivyintro.Subtitles, s => Assert.False(s.EndsWith('\n')));
    }

    [Fact]
    public void Introduction_PlaysFifteenSecondsASubtitle_RevealsAskIvyWhenTheLastEnds_AndWritesTheFlag()
    {
        Open();
        Assert.Equal(ivyintro.Subtitles[0], Subtitle);
        Assert.False(_intro.askivybtn!.ActiveSelf);
        Assert.True(_intro.introaudio!.ActiveSelf);

        // The runs add up: 15.1 s is in the second subtitle, 30.1 s in the third, 44.9 s just
        // before the end and 45.1 s just after it.
        _t.Run(15.1f);
        Assert.Equal(ivyintro.Subtitles[1], Subtitle);
        Assert.False(_intro.askivybtn.ActiveSelf);
        _t.Run(15f);
        Assert.Equal(ivyintro.Subtitles[2], Subtitle);
        Assert.False(_intro.askivybtn.ActiveSelf);

        _t.Run(14.8f);
        // At 44.9 s nothing is written yet; the flag belongs to the end of the last subtitle, not
        // to its start.
        Assert.Null(_t.Raw(ProgressFiles.IntroIvy));
        Assert.False(_intro.askivybtn.ActiveSelf);
        _t.Run(0.2f);
        Assert.Equal("", Subtitle);
        Assert.True(_intro.askivybtn.ActiveSelf);
        Assert.Equal("1", _t.Raw(ProgressFiles.IntroIvy));
        Assert.True(_intro.introaudio.ActiveSelf);
    }

    [Fact]
    public void LeavingFortySecondsIn_WritesNoFlag_SoItPlaysAgain()
    {
        Open();
        _t.Run(40f);
        _t.Catalog("elsewhere");
        _t.Load("elsewhere");
        // Takes the total to 50 s, past the 45 s end, so a timer that outlived its scene would
        // have written the flag by now.
        _t.Run(10f);
        Assert.Null(_t.Raw(ProgressFiles.IntroIvy));
    }

    [Fact]
    public void WithTheFlag_TheSceneDefaultsStand()
    {
        _t.WriteRaw(ProgressFiles.IntroIvy, "1");
        Open();
        // One second longer than a whole introduction, so a late start or end would show as well.
        _t.Run(46f);
        Assert.Equal("scene text", Subtitle);
        Assert.True(_intro.askivybtn!.ActiveSelf);
        Assert.False(_intro.introaudio!.ActiveSelf);
    }
}
