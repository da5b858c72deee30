using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>
/// The house advert's reel: a battle of the game's own craft, staged far beyond the reach of the scene's
/// cameras, filmed by a camera of its own into a picture the advert shows, cutting to another angle every few
/// seconds. It runs in real time, since the game stands still under the advert, and goes when the advert does.
/// </summary>
public sealed class AdvertReel : Behaviour
{
    private const float ShotSeconds = 2.5f;

    /// <summary>Where the battle is staged: farther than any camera of a scene sees.</summary>
    public static readonly Vector3 Stage = new(0f, -300_000f, 0f);

    /// <summary>The picture the reel's camera draws.</summary>
    public static RenderTarget Picture { get; } = new("advert reel", 768, 432);

    // Each shot: where the camera starts and ends, round the battle, looking at its middle.
    private static readonly (Vector3 From, Vector3 To)[] Shots =
    [
        (new(-260f, 60f, -220f), new(-160f, 40f, -260f)),
        (new(60f, 10f, -120f), new(120f, 30f, -90f)),
        (new(220f, 140f, 120f), new(160f, 120f, 200f)),
    ];

    [NoCopy] private SkirmishDirector? _battle;
    [NoCopy] private float _time;

    /// <summary>The reel's camera, on this behaviour's object; made when the reel starts.</summary>
    public Camera? Camera { get; private set; }

    protected override void OnStart()
    {
        _battle = ScreenKit.AddSkirmish(Scene!, Stage, 110f, realTime: true);
        Camera = Object.AddComponent<Camera>(c =>
        {
            c.Target = Picture;
            c.FieldOfView = 50f;
            c.CullingMask = Layers.WorldView;
        });
        Place();
    }

    protected override void OnLateFrame()
    {
        _time += Clock.UnscaledDeltaTime;
        Place();
    }

    protected override void OnDestroy() => _battle?.Object.Destroy();

    // A slow drift along the shot's path, then a cut to the next.
    private void Place()
    {
        var shot = (int)(_time / ShotSeconds);
        var (from, to) = Shots[shot % Shots.Length];
        var t = _time / ShotSeconds - shot;
        Transform.Position = Stage + Vector3.Lerp(from, to, t);
        Transform.LookAt(Stage + new Vector3(0f, -20f, 0f));
    }
}
