/*
 * Holds the behaviour behind the UI showcase. UiTestScene fills the public fields and adds the
 * public methods to its buttons; OnFrame then moves the shield bar and brings the floating text
 * back, and OnGui draws a note and an icon. Most fields may stay null, in which case the step that
 * uses them is skipped.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.scenes;

/// <summary>Drives the UI showcase: counts launches, pauses, quits, toggles the panel, sweeps the shield bar, recycles the floating text.</summary>
public sealed class UiTestController : Behaviour
{
    private static readonly GuiStyle NoteStyle = new(18, new Color(0.8f, 0.85f, 1f), TextAnchor.LowerCenter, WordWrap: true);

    public Text? counter;
    public Text? pausedText;
    public SceneObject? panel;
    public Slider? shield;
    public Text? shieldText;
    public RectTransform? floating;
    public Texture? icon;

    private int _launches;
    private bool _sweepUp = true;
    /// <summary>
    /// Starts at -1, which no share from 0 to 1 can round to, so the first sweep writes the label.
    /// </summary>
    private int _shownPercent = -1;

    public void launch()
    {
        _launches++;
        if (counter is not null) counter.Value = "Launches: " + _launches;
    }

    public void togglepanel() => panel?.SetActive(!panel.ActiveSelf);

    public void pause()
    {
        Clock.TimeScale = Clock.Frozen ? 1f : 0f;
        // Read after the time scale is set, so the text shows the new state rather than the one
        // before the click.
        if (pausedText is not null) pausedText.Enabled = Clock.Frozen;
    }

    public void quit() => Game.Quit();

    protected override void OnFrame()
    {
        SweepShield();
        // Once the text has risen past the top of the screen it starts again from the middle.
        if (floating is not null && floating.Rect.Y > Screen.Height) floating.Position = new Vector2(Screen.Width / 2, Screen.Height / 2);
    }

    protected override void OnGui(Gui gui)
    {
        gui.Label(new Rect(0, 0, Screen.Width, Screen.Height - 16), "Gui label in a screen rectangle, anchored at the lower centre: ‘quoted’ and wrapped.", NoteStyle);
        if (icon is not null) gui.DrawTexture(new Rect(20, 48, 64, 64), icon);
    }

    // The bar sweeps by itself unless the player holds it.
    private void SweepShield()
    {
        if (shield is null || shield.State == SelectionState.Pressed) return;
        // 25 units a second: with the scene's range of 0 to 100, a full sweep takes four seconds.
        var step = 25f * Clock.DeltaTime;
        shield.Value += _sweepUp ? step : -step;
        if (shield.Value >= shield.MaxValue || shield.Value <= shield.MinValue) _sweepUp = !_sweepUp;
        var share = shield.NormalizedValue;
        shield.Fill!.Color = Color.Lerp(new Color(1f, 0.26f, 0.26f), new Color(0.35f, 1f, 0.35f), share);
        var percent = (int)MathF.Round(share * 100);
        // The label is rewritten when the whole percent changes, not on each frame.
        if (shieldText is null || percent == _shownPercent) return;
        _shownPercent = percent;
        shieldText.Value = $"Shield {percent}%";
    }
}
