using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>Layer of a dead match ship's glow: never drawn.</summary>
    public const int HiddenLayer = Physics.PhysicsWorld.NoCollisionLayer;

    /// <summary>The mesh drawn; shared with copies.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn with; shared with copies.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the renderer is drawn this frame: enabled, on an active object, not on the hidden layer.</summary>
    public bool IsVisible => Mesh is not null && Material is not null && IsActiveAndEnabled && Object.Layer != HiddenLayer;
}
