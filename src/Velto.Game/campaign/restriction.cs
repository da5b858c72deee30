using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Game.campaign;

/// <summary>Keeps its object inside the mission's spherical play area around "center".</summary>
public sealed class restriction : Behaviour
{
    public SceneObject? center;
    public float maxdistance;
    public SceneObject? warningtext;

    /// <summary>The play area's radius in a scene; anything but a mission gets 800.</summary>
    public static float RadiusFor(string sceneName) => sceneName switch
    {
        "level1" => 2000,
        "level2" or "level5" or "level8" => 3000,
        "level3" or "level4" => 3500,
        "level6" => 4000,
        "level7" => 15000,
        "level9" or "level10" => 4500,
        _ => 800,
    };

    protected override void OnStart()
    {
        center = Scene!.Find("center");
        maxdistance = RadiusFor(Scene.Name);
    }

    protected override void OnFrame()
    {
        if (center is null || !center.IsAlive) return;
        var middle = center.Transform.Position;
        // Exactly at the limit is still inside.
        if (Vector3.Distance(Transform.Position, middle) <= maxdistance) return;
        if (Name == "PlayerShipContainer" && warningtext is not null)
        {
            warningtext.SetActive(true);
            StartSequence(HideWarning());
        }
        Transform.Position = middle + Random.InsideUnitSphere * 5f;
        Transform.LookAt(middle);
    }

    private IEnumerable<Wait> HideWarning()
    {
        yield return Wait.Seconds(3);
        warningtext?.SetActive(false);
    }
}
