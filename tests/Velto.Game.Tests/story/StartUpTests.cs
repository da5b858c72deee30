/*
 * Checks which scene follows the splash screen, the menu's start button and the story, and how the
 * story flag file steers that choice. The constructor catalogs the two possible destinations, menu
 * and intro. Tests prepare the flag through StoryFlag or WriteRaw, load a scene holding one
 * component, let time pass and compare the active scene's name.
 */
using Velto.Engine.Tests;
using Velto.Game.progress;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class StartUpTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();

    public StartUpTests()
    {
        _t.Catalog("menu");
        _t.Catalog("intro");
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Null leaves the file absent while an empty string writes an empty file, two cases that lead
    /// to different scenes.
    /// </summary>
    private void StoryFlag(string? content)
    {
        if (content is not null) _t.WriteRaw(ProgressFiles.Story, content);
    }

    /// <summary>
    /// The file's existence decides, not its content: no file leads to intro, while empty, "0" and
    /// free text lead to menu.
    /// </summary>
    [Theory]
    [InlineData(null, "intro")]
    [InlineData("", "menu")]
    [InlineData("0", "menu")]
    [InlineData("seen it twice", "menu")]
    public void Splash_WaitsFourSeconds_ThenGoesByTheStoryFlag(string? flag, string expected)
    {
        StoryFlag(flag);
        _t.Load("splash", s => s.Create("splash").AddComponent<splashimage>());
        // The two runs stop at 3.95 s and 4.05 s, one on each side of the four second wait.
        _t.Run(3.95f);
        Assert.Equal("splash", _t.Game.ActiveSceneName);
        _t.Run(0.1f);
        Assert.Equal(expected, _t.Game.ActiveSceneName);
    }

    [Theory]
    [InlineData(null, "intro")]
    [InlineData("", "menu")]
    [InlineData("anything", "menu")]
    public void MenuStart_MakesTheSameChoiceAtOnce(string? flag, string expected)
    {
        StoryFlag(flag);
        _t.Load("title", s => s.Create("start").AddComponent<menu>());
        _t.Scene.FindFirst<menu>()!.start();
        _t.Step();
        Assert.Equal(expected, _t.Game.ActiveSceneName);
    }

    [Fact]
    public void Story_EndsAfterSevenSeconds_WritingTheFlag()
    {
        _t.Load("story", s => s.Create("story").AddComponent<stroy>());
        _t.Run(6.95f);
        // Shortly before the end there is still no flag, so a story that is merely begun does not
        // count as seen.
        Assert.Null(_t.Raw(ProgressFiles.Story));
        _t.Run(0.1f);
        Assert.Equal("menu", _t.Game.ActiveSceneName);
        Assert.Equal("0", _t.Raw(ProgressFiles.Story));
    }

    [Fact]
    public void SkippingTheStory_WritesTheFlagAndLeavesAtOnce_AndThePendingEndNeverRuns()
    {
        // Old content is put there first, so reading "0" later proves that stopstory overwrote the
        // file.
        _t.WriteRaw(ProgressFiles.Story, "old");
        _t.Load("story", s => s.Create("story").AddComponent<stroy>());
        _t.Run(2f);
        _t.Scene.FindFirst<stroy>()!.stopstory();
        Assert.Equal("0", _t.Raw(ProgressFiles.Story));
        _t.Step();
        Assert.Equal("menu", _t.Game.ActiveSceneName);

        // Had the story's timer survived, it would load the menu again at 7 s.
        _t.Game.LoadScene("intro");
        // With the 2 s already played this passes the 7 s mark, so a surviving timer would have
        // fired by now.
        _t.Run(6f);
        Assert.Equal("intro", _t.Game.ActiveSceneName);
    }
}
