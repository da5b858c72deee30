using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.progress;

/// <summary>
/// A line along the bottom of the screen while the data folder refuses changes: which files hold changes
/// only in memory. It goes away as soon as the folder takes them.
/// </summary>
public sealed class UnsavedNotice : Behaviour
{
    public const string ObjectName = "unsaved changes";
    public const string Ending = " (kept while the game runs; it keeps trying)";

    public Text? line;
    private int _shownCount = -1;

    /// <summary>Puts the notice over the scene, above every panel and below adverts.</summary>
    internal static UnsavedNotice Present(Scene scene)
    {
        var canvas = scene.CreateCanvas(ObjectName, sortOrder: 900);
        var text = ScreenKit.Label(scene, "line", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(1240f, 26f),
            "", ScreenKit.SmallSize, ScreenKit.Warn);
        text.Backing = ScreenKit.Plate;
        return canvas.AddComponent<UnsavedNotice>(n => n.line = text);
    }

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var files = this.Progress();
        if (files.UnsavedCount == 0)
        {
            Object.Destroy();
            return;
        }
        // The words change only with the count, so a frame that shows them allocates nothing.
        if (files.UnsavedCount == _shownCount || line is null) return;
        _shownCount = files.UnsavedCount;
        line.Value = files.UnsavedSummary() + Ending;
    }
}
