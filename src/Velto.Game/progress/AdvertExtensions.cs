using Velto.Engine.Scene;

namespace Velto.Game.progress;

/// <summary>How game components reach the advert service of their game.</summary>
public static class AdvertExtensions
{
    public static AdvertService Adverts(this Component component) => component.Services.Get<AdvertService>();
}
