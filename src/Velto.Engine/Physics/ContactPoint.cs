using System.Numerics;

namespace Velto.Engine.Physics;

/// <summary>Where two colliders touch; the normal points from the other collider toward the receiver's.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
