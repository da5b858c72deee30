using Velto.Engine.Audio;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>
/// The player's EMP sphere, kept outside any scene and copied as a child of the ship at its centre: a
/// trigger volume that reports what its growing surface reaches.
/// </summary>
public static class EmpTemplate
{
    public const string Name = "emp";

    public static SceneObject Build()
    {
        var emp = new SceneObject(Name);
        emp.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 1f;
            c.IsTrigger = true;
        });
        emp.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = SpaceMeshes.BuildEmpSphere();
            r.Material = Materials.EmpSphere;
        });
        emp.AddComponent<AudioSource>(s => s.Clip = Sounds.Emp);
        emp.AddComponent<ship.emp>();
        return emp;
    }
}
