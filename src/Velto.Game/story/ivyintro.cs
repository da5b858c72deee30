/*
 * Plays the introduction once per saved progress, using a flag that is checked at the start and
 * written at the end. OnStart shows the first subtitle, hides the button and hands over to the
 * Speak sequence, which steps through the remaining lines on a timer. The flag is set only after
 * the last line has had its time, so an introduction cut short before then plays again.
 */
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.progress;

namespace Velto.Game.story;

/// <summary>The assistant's one-time spoken introduction: three subtitles, then the ask-ivy button.</summary>
public sealed class ivyintro : Behaviour
{
    public const float SubtitleTime = 15f;

    public static readonly string[] Subtitles =
    [
        "Hello, I am your AI assistant ivy. Welcome aboard, commander.\n" +
        "You are one of the few commanders of the epsilon federation who escaped the fatal attack.\n" +
        "This is the proximity310 star system. We must take this star and proximity311 to weaken ",

        "The NS federation and then finally attack on proximity312 to take it back.\n" +
        "To go to proximity311 we need the portal, but it is inactive\n" +
        " because of jammed teleportation by a war ship of the NS federation;\n" +
        " it can be activated once you destroy the war ship.",

        "You currently don’t have any troops: they were all destroyed or taken under \n" +
        "control by the ns federation. Destroy their commanding ship and you’ll get your troops back.\n" +
        "If you come across anything you don’t understand, press the ask ivy button.",
    ];

    public Text? ivyintrotext;
    public SceneObject? introaudio;
    public string path = "";
    public SceneObject? askivybtn;

    protected override void OnStart()
    {
        path = Data.PathOf(ProgressFiles.IntroIvy);
        // Returning here leaves the subtitle, button and audio objects as the scene set them.
        if (this.Progress().Exists(ProgressFiles.IntroIvy)) return;
        SetSubtitle(Subtitles[0]);
        askivybtn?.SetActive(false);
        introaudio?.SetActive(true);
        StartSequence(Speak());
    }

    private IEnumerable<Wait> Speak()
    {
        for (var line = 1; line < Subtitles.Length; line++)
        {
            yield return Wait.Seconds(SubtitleTime);
            SetSubtitle(Subtitles[line]);
        }
        // The last line gets its full time too, so the button returns about 45 s after the start.
        yield return Wait.Seconds(SubtitleTime);
        SetSubtitle("");
        askivybtn?.SetActive(true);
        this.Progress().SetFlag(ProgressFiles.IntroIvy);
    }

    private void SetSubtitle(string text)
    {
        if (ivyintrotext is not null) ivyintrotext.Value = text;
    }
}
