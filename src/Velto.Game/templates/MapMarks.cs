using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>
/// The minimap's picture of a battle: a glowing ball over every craft, coloured by side, large enough to read
/// from high above. The marks sit on the map layer, so the main camera never shows them.
/// </summary>
public static class MapMarks
{
    public const string Name = "map mark";
    public const float Radius = 24f;

    public static readonly Material Player = Glow(new Vector3(1f, 1f, 1f));
    public static readonly Material Ally = Glow(new Vector3(0.3f, 1f, 0.4f));
    public static readonly Material Enemy = Glow(new Vector3(1f, 0.2f, 0.15f));
    public static readonly Material Commander = Glow(new Vector3(1f, 0.6f, 0.1f));
    public static readonly Material Carrier = Glow(new Vector3(0.8f, 0.3f, 1f));
    public static readonly Material Gunship = Glow(new Vector3(1f, 0.3f, 0.75f));

    /// <summary>Hangs a mark of <paramref name="material"/>'s colour on <paramref name="craft"/>.</summary>
    public static void AddTo(SceneObject craft, Material material, float radius = Radius)
    {
        var mark = new SceneObject(Name, craft) { Layer = Layers.MapMarks };
        mark.Transform.LocalScale = new Vector3(radius);
        mark.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.MapMark; r.Material = material; });
    }

    // Glowing in its own colour, so the mark reads the same whichever way the light falls.
    private static Material Glow(Vector3 colour) => new(new Vector4(colour * 0.2f, 1f), colour);
}
