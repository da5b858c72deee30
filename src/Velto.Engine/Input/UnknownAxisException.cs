namespace Velto.Engine.Input;

/// <summary>Thrown when game code reads an input axis that is not set up.</summary>
public sealed class UnknownAxisException(string axis)
    : Exception($"Input axis \"{axis}\" is not set up; define it with InputState.DefineAxis before reading it.")
{
    /// <summary>The name that was asked for.</summary>
    public string Axis { get; } = axis;
}
