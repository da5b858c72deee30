using System.Numerics;

namespace Velto.Online.Rooms;

/// <summary>
/// Smooths the poses a remote copy receives about 20 times a second into motion at any frame rate:
/// each new pose is reached from where the copy is drawn now over the time between the last two
/// poses, so the copy never jumps and never runs ahead of what was sent.
/// </summary>
public sealed class TransformInterpolator
{
    private const double DefaultInterval = 0.05;
    private const double MinInterval = 0.01;
    private const double MaxInterval = 0.25;

    private Vector3 _fromPosition, _toPosition;
    private Quaternion _fromRotation = Quaternion.Identity, _toRotation = Quaternion.Identity;
    private double _arrival = double.NegativeInfinity;
    private double _duration = DefaultInterval;
    private bool _hasPose;

    public TransformInterpolator(Vector3 position, Quaternion rotation)
    {
        _fromPosition = _toPosition = position;
        _fromRotation = _toRotation = rotation;
    }

    /// <summary>The last pose received.</summary>
    public Vector3 TargetPosition => _toPosition;

    public Quaternion TargetRotation => _toRotation;

    /// <summary>Takes a pose that arrived at <paramref name="time"/> seconds.</summary>
    public void Receive(Vector3 position, Quaternion rotation, double time)
    {
        var (p, r) = Sample(time);
        _duration = _hasPose ? Math.Clamp(time - _arrival, MinInterval, MaxInterval) : DefaultInterval;
        _fromPosition = p;
        _fromRotation = r;
        _toPosition = position;
        _toRotation = rotation;
        _arrival = time;
        _hasPose = true;
    }

    /// <summary>The pose to draw at <paramref name="time"/> seconds.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time)
    {
        var t = (float)Math.Clamp((time - _arrival) / _duration, 0, 1);
        return (Vector3.Lerp(_fromPosition, _toPosition, t), Quaternion.Slerp(_fromRotation, _toRotation, t));
    }
}
