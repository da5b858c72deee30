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

    /// <summary>
    /// The sphere's radius at scale 1. It grows 5 in scale a frame for 2 s, to about 600 × this at 60 frames
    /// a second: some 420 units, short of the 500 at which fighters hold off, so one press downs the craft
    /// close by, not every one in the field.
    /// </summary>
    public const float Radius = 0.7f;

    public static SceneObject Build()
    {
        var emp = new SceneObject(Name);
        emp.AddComponent<SphereCollider>(c =>
        {
            c.Radius = Radius;
            c.IsTrigger = true;
        });
        emp.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = SpaceMeshes.BuildEmpSphere(Radius);
            r.Material = Materials.EmpSphere;
        });
        emp.AddComponent<AudioSource>(s => s.Clip = Sounds.Emp);
        emp.AddComponent<ship.emp>();
        return emp;
    }
}
