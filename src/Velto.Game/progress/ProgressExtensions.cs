using Velto.Engine.Scene;

namespace Velto.Game.progress;

/// <summary>How game components reach the progress files of their game.</summary>
public static class ProgressExtensions
{
    public static ProgressFiles Progress(this Component component) => component.Services.Get<ProgressFiles>();
}
