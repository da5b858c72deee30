using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>How a mesh's surface looks. An asset: copies of an object share it, so change it with care.</summary>
public sealed class Material
{
    /// <summary>Base colour (r, g, b, a in 0..1), multiplied with the mesh's vertex colours and texture.</summary>
    public Vector4 Colour { get; set; } = Vector4.One;

    /// <summary>Light the surface gives off by itself (r, g, b); added after lighting.</summary>
    public Vector3 Emission { get; set; }

    /// <summary>Optional picture, mapped by the mesh's UVs.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// Drawn as an energy shell: nearly clear where it faces the eye, bright at its rim, with bands of light
    /// running over it (the EMP spheres). For see-through materials.
    /// </summary>
    public bool Shell { get; set; }

    /// <summary>Draws the back faces too (lit from whichever side faces the camera).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A white material without texture or emission.</summary>
    public Material() { }

    /// <summary>A material of a colour and an optional emission.</summary>
    public Material(Vector4 colour, Vector3 emission = default)
    {
        Colour = colour;
        Emission = emission;
    }
}
