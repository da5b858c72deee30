using System.Globalization;
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.multiplayer;
using Velto.Game.online;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The clan match: the match arena's sky, landmark and rocks, forty seats in four rows of ten (one row a
/// clan), each a spawn point inside its glass pod (child 0) behind its door (child 1), the clan set-up, the enemy
/// spawner, the match's chase camera, canvas (health, lives, notices, name tags, the room, seat and clan) and controls, and the chat panel.
/// </summary>
public static class ClanMatchScene
{
    public const string Name = "clanmatch";
    public const int BuildIndex = 3;
    public const int Seats = 40;
    public const int SeatsPerRow = 10;
    public const float SeatSpacing = 30f;
    public const string SeatName = "clan spawn point ";
    public const string PlaceName = "clan place";

    private static readonly Material Glass = new() { Colour = new Vector4(0.55f, 0.85f, 1f, 0.35f), Emission = new Vector3(0.05f, 0.15f, 0.25f), DoubleSided = true };
    private static readonly Material Cover = new() { Colour = new Vector4(0.35f, 0.4f, 0.5f, 1f) };
    // The glass is a pod round the seat's ship and its chase camera; the cover is the door ahead of it.
    private static readonly Vector3 PodSize = new(18f, 10f, 30f);
    private static readonly Vector3 DoorSize = new(18f, 10f, 0.8f);
    private static readonly Lazy<Mesh> Pod = new(() => new MeshBuilder().Box(Vector3.Zero, PodSize, Vector4.One).Build("seat glass"));
    private static readonly Lazy<Mesh> Door = new(() => new MeshBuilder().Box(Vector3.Zero, DoorSize, Vector4.One).Build("seat cover"));

    public static MatchArena Arena => MatchScenes.Arenas[0] with { Name = Name };

    public static void Build(Scene scene)
    {
        var arena = Arena;
        SpaceBackdrop.AddTo(scene, arena.Planets);
        var landmark = scene.Create(MatchScene.LandmarkName, position: arena.LandmarkAt);
        scene.Instantiate(ShipModels.Create(arena.Landmark), landmark).Transform.LocalScale = new Vector3(arena.LandmarkScale);
        var seats = Enumerable.Range(1, Seats).Select(p => AddSeat(scene, p)).ToList();
        var enemies = arena.EnemySpawns.Select((at, i) => scene.Create("enemy spawn point " + i.ToString(CultureInfo.InvariantCulture), position: at).Transform).ToList();
        MatchScene.AddCamera(scene, arena with { PlayerSpawns = seats.Select(s => s.Position).ToArray() });
        var canvas = MatchScene.AddCanvas(scene);
        // Where the player sits: bottom left, clear of the chat's panel above and the flight buttons on the right.
        var place = ScreenKit.Label(scene, PlaceName, canvas, new(0f, 0f), new(20f, 20f), new(420f, 36f), "", 20, ScreenKit.Ink, TextAnchor.MiddleLeft);
        place.Backing = ScreenKit.Plate;
        MatchScene.AddControls(scene);
        ChatPanel.AddTo(scene);
        MatchScene.KeepOffPanels(scene);

        var setup = scene.Create(MatchScene.SetupName);
        setup.AddComponent<gamesetupcontrollerclangames>(g => (g.spawningpoints, g.placetext) = (seats, place));
        setup.AddComponent<multilevelmanager>(m => m.spawiningpoint = enemies);
    }

    /// <summary>Where seat <paramref name="position"/> (1 to 40) is: a row a clan, ten abreast, each clan ahead of the one before, so each sees the next.</summary>
    public static Vector3 SeatAt(int position)
    {
        var row = (position - 1) / SeatsPerRow;
        var column = (position - 1) % SeatsPerRow;
        return new Vector3((column - (SeatsPerRow - 1) / 2f) * SeatSpacing, row * 10f, row * 60f);
    }

    private static Transform AddSeat(Scene scene, int position)
    {
        var seat = scene.Create(SeatName + position.ToString(CultureInfo.InvariantCulture), position: SeatAt(position));
        var glass = scene.Create("glass", seat);
        glass.Transform.LocalPosition = new Vector3(0f, 1f, -4f);
        glass.AddComponent<MeshRenderer>(r => { r.Mesh = Pod.Value; r.Material = Glass; });
        // Its shape, for the body it gets when it falls, touches nothing: it falls clear of the ship inside.
        var shape = scene.Create("glass shape", glass);
        shape.Layer = PhysicsWorld.NoCollisionLayer;
        shape.AddComponent<BoxCollider>(b => b.Size = PodSize);
        var cover = scene.Create("cover", seat);
        cover.Transform.LocalPosition = new Vector3(0f, 1f, 11.5f);
        cover.AddComponent<MeshRenderer>(r => { r.Mesh = Door.Value; r.Material = Cover; });
        return seat.Transform;
    }
}
