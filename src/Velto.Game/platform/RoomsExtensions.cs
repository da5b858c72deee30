using Velto.Engine.Scene;

namespace Velto.Game.platform;

/// <summary>How game components reach the rooms service of their game.</summary>
public static class RoomsExtensions
{
    public static RoomsService Rooms(this Component component) => component.Services.Get<RoomsService>();
}
