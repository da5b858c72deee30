using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.multiplayer;

/// <summary>
/// Spreads the ships' name tags once each has been put over its ship: lowest first, a tag that would
/// overlap one already placed goes up just above it, and a tag that would lie over a HUD panel moves toward
/// the screen's middle until it is clear (and is left out this frame when no place on the way is).
/// Positions count from the screen's bottom, as the tags' own do.
/// </summary>
public sealed class NameTagLayout : Behaviour
{
    public const float Gap = 2f;

    public HudPanels? panels;

    [NoCopy] private readonly List<clampplayername> _tags = new();
    [NoCopy] private readonly List<Rect> _placed = new();

    protected override void OnLateFrame()
    {
        _tags.Clear();
        Scene!.FindAll(_tags);
        SortByHeight();
        _placed.Clear();
        foreach (var tag in _tags)
        {
            if (tag.tempTextBox is not { IsAlive: true } text || text.Value.Length == 0 || text.GetComponent<RectTransform>() is not { } rect) continue;
            var size = NoticePlacer.Extent(text, Vector2.Zero);
            var at = AboveOthers(rect.Position, new Vector2(size.Width, size.Height));
            if (ClearOfPanels(at, new Vector2(size.Width, size.Height)) is not { } placed)
            {
                text.Value = "";
                continue;
            }
            rect.Position = placed;
            _placed.Add(Box(placed, size.Width, size.Height));
        }
    }

    // Each placed tag met pushes this one up above it; the tags were taken lowest first.
    private Vector2 AboveOthers(Vector2 at, Vector2 size)
    {
        for (var tries = 0; tries <= _placed.Count; tries++)
        {
            var moved = false;
            var box = Box(at, size.X, size.Y);
            foreach (var other in _placed)
            {
                if (!HudPanels.Overlap(box, other)) continue;
                at.Y = other.Y + other.Height + Gap;
                moved = true;
                break;
            }
            if (!moved) break;
        }
        return at;
    }

    private Vector2? ClearOfPanels(Vector2 at, Vector2 size)
    {
        if (panels is null) return at;
        // The panels count from the screen's top, round the tag's centre.
        var centre = new Vector2(at.X, Screen.Height - (at.Y + size.Y / 2f));
        if (panels.Clear(centre, size, Screen) is not { } clear) return null;
        return new Vector2(clear.X, Screen.Height - clear.Y - size.Y / 2f);
    }

    // The tag's pivot is its bottom's middle.
    private static Rect Box(Vector2 at, float width, float height) => new(at.X - width / 2f, at.Y, width, height);

    // An insertion sort by the tags' heights as their ships put them: a few tags, and no allocation.
    private void SortByHeight()
    {
        for (var i = 1; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            var y = Height(tag);
            var j = i - 1;
            for (; j >= 0 && Height(_tags[j]) > y; j--) _tags[j + 1] = _tags[j];
            _tags[j + 1] = tag;
        }
    }

    private static float Height(clampplayername tag) => tag.tempTextBox?.GetComponent<RectTransform>()?.Position.Y ?? 0f;
}
