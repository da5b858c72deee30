namespace Velto.Engine.Input;

/// <summary>Where input comes from: the desktop's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes the state of frame <paramref name="frame"/> into <paramref name="sample"/>, which holds the previous frame's.</summary>
    void Sample(InputSample sample, long frame);
}
