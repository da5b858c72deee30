namespace Velto.Engine.Input;

/// <summary>Input sampled once a frame: pointers, keys and named axes.</summary>
public sealed class InputState
{
    internal void BeginFrame() { }
}
