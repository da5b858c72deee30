using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>
/// Keeps the win's words clear of the timer and health bar: on a short window the height the controller
/// puts them at would cover both, so they come down just far enough to sit under the bar.
/// </summary>
public sealed class ResultClearance : Behaviour
{
    /// <summary>How far from the screen's top the HUD's timer and health bar reach, in pixels.</summary>
    public const float HudDepth = 100f;
    private const float PlatePadding = 6f;

    public levelmanager? manager;

    // After the controller's own late step, which places the text anew every frame of the win.
    protected override void OnLateFrame()
    {
        if (manager is not { added: > 0 } || GetComponent<Text>() is not { } text || GetComponent<RectTransform>() is not { } rect) return;
        var lines = 1;
        foreach (var c in text.Value) if (c == '\n') lines++;
        var half = lines * MathF.Ceiling(text.FontSize * 1.17f) / 2f + PlatePadding;
        var highest = Screen.Height - HudDepth - half;
        if (rect.Position.Y > highest) rect.Position = rect.Position with { Y = highest };
    }
}
