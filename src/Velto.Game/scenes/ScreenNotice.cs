using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Game.progress;

namespace Velto.Game.scenes;

/// <summary>
/// A screen's floating notice: says why something did not happen (a locked mission) or what just happened
/// (an advert paid, a match lost with its server), starting at the screen's centre and drifting up on its plate.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    public Text? text;

    protected override void OnStart()
    {
        if (Services.TryGet<RoomsService>() is { PartingNotice: { } parting } rooms)
        {
            rooms.PartingNotice = null;
            show(parting, ScreenKit.Warn);
            return;
        }
        if (Services.TryGet<AdvertService>() is not { PaidNotice: { } paid } adverts) return;
        adverts.PaidNotice = null;
        show(paid, ScreenKit.Good);
    }

    public void show(string message, Color colour)
    {
        if (text is null) return;
        text.Value = message;
        text.Color = colour;
        text.RectTransform.Position = new System.Numerics.Vector2(Screen.Width / 2, Screen.Height / 2);
    }
}
