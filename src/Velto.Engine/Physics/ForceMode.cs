namespace Velto.Engine.Physics;

/// <summary>How a force or torque given to a rigidbody changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step: velocity changes by F / mass × step.</summary>
    Force,

    /// <summary>A push at once: velocity changes by F / mass.</summary>
    Impulse,
}
