using Velto.Engine.Scene;
using Velto.Game.progress;

namespace Velto.Game.story;

/// <summary>The main menu's start choice: the story for a player who has not seen it, else the menu.</summary>
public sealed class menu : Behaviour
{
    public string path = "";

    protected override void OnStart() => path = Data.PathOf(ProgressFiles.Story);

    public void start() => LoadFirstScreen(this);

    /// <summary>Only the story flag's existence counts; its content is never read.</summary>
    internal static void LoadFirstScreen(Component from) =>
        from.Game.LoadScene(from.Progress().Exists(ProgressFiles.Story) ? "menu" : "intro");
}
