using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>A planet far away, drawn behind everything in a fixed direction, optionally with a surface picture mapped round it.</summary>
public readonly record struct DistantPlanet(Vector3 Direction, float AngularSize, Vector4 Colour, Vector3 Glow = default, Texture? Surface = null);
