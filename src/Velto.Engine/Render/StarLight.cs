using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>The system's star: where it stands (a direction from anywhere in the scene), the colour it lights with and how wide it looks in degrees.</summary>
public readonly record struct StarLight(Vector3 Direction, Vector3 Colour, float AngularSize);
