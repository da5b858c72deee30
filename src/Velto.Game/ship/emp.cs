using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.enemies;

namespace Velto.Game.ship;

/// <summary>The player's EMP: grows fast around the ship for 2 s and destroys every hostile fighter it reaches.</summary>
public sealed class emp : EmpSphere
{
    protected override float Growth => 5f;

    protected override float Lifetime => 2f;

    protected override void OnCreate() => InvertSphere();

    /// <summary>
    /// Turns the sphere inside out so it is seen from within. The mesh is shared by every copy of the
    /// template, so each new EMP flips it again: successive EMPs face alternately in and out.
    /// </summary>
    public void InvertSphere()
    {
        if (GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return;
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        mesh.Normals = normals;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            (triangles[i], triangles[i + 2]) = (triangles[i + 2], triangles[i]);
        mesh.Triangles = triangles;
    }

    protected override void Strike(SceneObject struck)
    {
        if (struck.Tag == "enemy") struck.GetComponent<enemy>()?.destrynow();
    }
}
