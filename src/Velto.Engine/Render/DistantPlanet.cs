using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>A planet far away, drawn behind everything in a fixed direction.</summary>
public readonly record struct DistantPlanet(Vector3 Direction, float AngularSize, Vector4 Colour, Vector3 Glow = default);
