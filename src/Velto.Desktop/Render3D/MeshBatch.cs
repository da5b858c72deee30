using System.Numerics;
using EngineMesh = Velto.Engine.Render.Mesh;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>
/// The placements (in Raylib's layout) of every copy of one mesh with one material in this view, near ones
/// and small far ones (drawn without the hull's fine detail) apart.
/// </summary>
internal sealed class MeshBatch(EngineMesh mesh, Material material, bool plain)
{
    private Matrix4x4[] _placements = new Matrix4x4[16];

    public EngineMesh Mesh { get; } = mesh;
    public Material Material { get; } = material;
    public bool Plain { get; } = plain;
    public int Count { get; private set; }
    public Matrix4x4[] Placements => _placements;

    public void Add(in Matrix4x4 raylibModel)
    {
        if (Count == _placements.Length) Array.Resize(ref _placements, Count * 2);
        _placements[Count++] = raylibModel;
    }

    public void Clear() => Count = 0;
}
