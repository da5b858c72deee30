/*
 * Loads the last mission and checks that each craft has its mark for the minimap, and that the
 * culling masks of the two cameras keep the map layers out of the main view.
 */
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class MiniMapTests
{
    private static readonly string[] Crafts = ["enemy", "enemy2", "enemy3", "enemyemp", "friend"];

    [Fact]
    public void EveryCraftOfTheLastMission_HasOneMapMark_ThatOnlyTheMinimapDraws()
    {
        using var f = new MissionFixture(campaign: true);
        f.Load("level10");
        f.Step();
        var found = new List<SceneObject>();
        foreach (var tag in Crafts) f.Scene.FindAllWithTag(tag, found);

        Assert.NotEmpty(found);
        Assert.All(found, craft => Assert.Single(MarksOf(craft)));
        var main = Camera.Main(f.Scene)!;
        var mini = f.Scene.Find("MiniMap Camera")!.GetComponent<Camera>()!;
        // The main camera must share no layer with MapView, while the minimap's mask must equal it
        // exactly.
        Assert.Equal((0, Layers.MapView), (main.CullingMask & Layers.MapView, mini.CullingMask));
    }

    private static IEnumerable<SceneObject> MarksOf(SceneObject craft)
    {
        // Looks at direct children only, so a mark nested deeper would count as missing.
        for (var i = 0; i < craft.Transform.ChildCount; i++)
            if (craft.Transform.GetChild(i).Object is { Layer: Layers.MapMarks } mark) yield return mark;
    }
}
