/*
 * Checks that Mesh counts its changes, keeps its bounds in line with its vertices, and refuses
 * index or normal arrays that do not fit. Triangle gives a test a fresh mesh, and TurnInsideOut
 * edits one the way a game script would, by changing the arrays and assigning them back. The
 * Version number is what tells that a mesh has changed, even when its contents end up as before.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Render;

public class MeshTests
{
    /// <summary>
    /// Vertices come before Triangles because the Triangles setter checks indices against the
    /// vertices already there.
    /// </summary>
    private static Mesh Triangle() => new("tri")
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Triangles = [0, 1, 2],
    };

    // What the EMP does to its shared sphere: negate the normals, swap the first and third index.
    private static void TurnInsideOut(Mesh mesh)
    {
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        mesh.Normals = normals;
        var triangles = mesh.Triangles;
        // Swapping the outer indices reverses the winding, so 0, 1, 2 becomes 2, 1, 0 and the
        // triangle faces the other way.
        for (var i = 0; i < triangles.Length; i += 3) (triangles[i], triangles[i + 2]) = (triangles[i + 2], triangles[i]);
        mesh.Triangles = triangles;
    }

    [Fact]
    public void FlippingASharedMesh_ShowsOnEveryCopyAndAsksForAnUpload()
    {
        using var f = new RenderFixture();
        var template = new SceneObject("emp");
        template.AddComponent<MeshRenderer>(r => { r.Mesh = Triangle(); r.Material = new Material(); });
        var first = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var second = f.Scene.Instantiate(template, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var versionBefore = first.Mesh!.Version;

        TurnInsideOut(first.Mesh);

        // Instantiate copies the object but not the mesh, which is why a flip made through the
        // first copy shows on the second.
        Assert.Same(first.Mesh, second.Mesh);
        Assert.True(second.Mesh!.Version > versionBefore);
        Assert.Equal([2, 1, 0], second.Mesh.Triangles);
        Assert.All(second.Mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void FlippingTwice_RestoresTheMeshButStillCountsAsChanges()
    {
        var mesh = Triangle();
        var version = mesh.Version;

        TurnInsideOut(mesh);
        TurnInsideOut(mesh);

        Assert.Equal([0, 1, 2], mesh.Triangles);
        // A flip assigns Normals and Triangles once each, and each assignment adds one to the
        // version, so two flips add four.
        Assert.Equal(version + 4, mesh.Version);
    }

    [Fact]
    public void Bounds_FollowTheVerticesAfterAChange()
    {
        var mesh = Triangle();
        Assert.Equal(MathF.Sqrt(0.5f), mesh.BoundsRadius, 4);

        var vertices = mesh.Vertices;
        vertices[1] = new Vector3(9, 0, 0);
        // The array was edited in place without going through the setter, so the mesh has to be
        // told. The box then spans 0 to 9 and 0 to 1, with its centre at (4.5, 0.5, 0).
        mesh.MarkChanged();

        Assert.Equal(new Vector3(4.5f, 0.5f, 0), mesh.BoundsCentre);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 3 }, "outside its 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "outside its 3 vertices")]
    public void Triangles_ThatDoNotFitTheVerticesAreRefused(int[] triangles, string message)
    {
        var mesh = Triangle();
        var e = Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Validate_NamesArraysOfTheWrongLength()
    {
        var mesh = Triangle();
        // The setter accepts a wrong length; the mismatch is reported only when Validate runs.
        mesh.Normals = [Vector3.UnitZ];

        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("3 vertices but 1 normals", e.Message);
    }
}
