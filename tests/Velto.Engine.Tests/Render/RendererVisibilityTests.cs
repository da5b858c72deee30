/*
 * Checks that a mesh, a beam and a particle effect stop being visible for any of four reasons.
 * Cases crosses the three kinds with the four reasons into twelve runs. In each run Make builds a
 * visible renderer, the test applies one reason, and the same visibility check is read again.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Render;

public class RendererVisibilityTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in (string[])["mesh", "beam", "particles"])
            foreach (var why in (string[])["disabled", "hidden object", "hidden parent", "layer 11"])
                data.Add(kind, why);
        return data;
    }

    // Each kind of renderer on its own object, visible to begin with; returns the visibility check.
    private static (SceneObject, Behaviour, Func<bool>) Make(RenderFixture f, string kind)
    {
        // The parent is there for the "hidden parent" case, which switches it off and leaves the
        // child's own setting alone.
        var parent = f.Scene.Create("ship");
        var obj = f.Scene.Create(kind, parent);
        switch (kind)
        {
            case "mesh":
                var mesh = new Mesh("tri") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ] };
                mesh.Triangles = [0, 1, 2];
                var r = obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(); });
                // The check is returned as a delegate that reads IsVisible anew on each call, so
                // one serves both before and after the change.
                return (obj, r, () => r.IsVisible);
            case "beam":
                var l = obj.AddComponent<LineRenderer>(l => l.End = Vector3.UnitZ);
                return (obj, l, () => l.IsVisible);
            default:
                var e = obj.AddComponent<ParticleEffect>(e => e.Settings = new ParticleSettings { Burst = 5, Looping = true });
                // Lets the effect release its burst before it is checked; Looping keeps it from
                // running out.
                f.Step();
                return (obj, e, () => e.IsVisible);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARenderer_IsNotDrawn(string kind, string why)
    {
        using var f = new RenderFixture();
        var (obj, renderer, visible) = Make(f, kind);
        // Without this check, a renderer that was not visible in the first place would pass for
        // the wrong reason.
        Assert.True(visible(), $"{kind} should start visible");

        switch (why)
        {
            case "disabled": renderer.Enabled = false; break;
            case "hidden object": obj.SetActive(false); break;
            case "hidden parent": obj.Parent!.SetActive(false); break;
            case "layer 11": obj.Layer = MeshRenderer.HiddenLayer; break;
        }

        // No frame is stepped after the change, so it must take effect immediately.
        Assert.False(visible(), $"{kind}, {why}");
    }
}
