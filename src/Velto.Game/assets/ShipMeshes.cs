using System.Numerics;
using Velto.Engine.Render;
using static Velto.Game.assets.Palette;

namespace Velto.Game.assets;

/// <summary>
/// The ships' meshes, made once per process and shared by every copy. Each is one mesh (one draw), nose
/// along +z, about 4 to 14 units long; sides differ by shape and colour.
/// </summary>
public static class ShipMeshes
{
    /// <summary>
    /// Lazy runs the builder on first use, once even if several threads ask together. Callers share
    /// the result, so changing a returned mesh changes it for all of them.
    /// </summary>
    private static readonly Lazy<Mesh> s_player = new(BuildPlayerFighter);
    private static readonly Lazy<Mesh> s_enemy = new(BuildEnemyFighter);
    private static readonly Lazy<Mesh> s_commander = new(BuildCommander);
    private static readonly Lazy<Mesh> s_carrier = new(BuildEmpCarrier);
    private static readonly Lazy<Mesh> s_gunship = new(BuildGunship);
    private static readonly Lazy<Mesh> s_turret = new(BuildTurret);
    private static readonly Lazy<Mesh> s_missile = new(BuildMissile);
    private static readonly Lazy<Mesh> s_ally = new(BuildAlliedFighter);

    /// <summary>The player's fighter: white and blue, swept wings, twin fins, a glass canopy.</summary>
    public static Mesh PlayerFighter => s_player.Value;

    /// <summary>The hostile fighter: a red arrowhead with forward prongs.</summary>
    public static Mesh EnemyFighter => s_enemy.Value;

    /// <summary>The enemy commander: a broad purple and gold hull with three engines and a tower.</summary>
    public static Mesh Commander => s_commander.Value;

    /// <summary>The EMP carrier: a yellow pod round a glowing cyan core.</summary>
    public static Mesh EmpCarrier => s_carrier.Value;

    /// <summary>The stationary gunship: a big grey and orange slab with gun towers.</summary>
    public static Mesh Gunship => s_gunship.Value;

    /// <summary>A turret: a squat base, a dome and twin barrels along +z.</summary>
    public static Mesh Turret => s_turret.Value;

    /// <summary>A missile: a slim white body, red nose, four fins.</summary>
    public static Mesh Missile => s_missile.Value;

    /// <summary>The allied fighter: green and white, four wings in an X.</summary>
    public static Mesh AlliedFighter => s_ally.Value;

    // Hull plates about half a unit across on the fighters, larger on the big hulls; the glow of canopies,
    // engine throats and cores; cockpit glass shines a little, so a ship in shadow still shows its face.
    private const float FighterPlates = 0.55f;
    private const float HeavyPlates = 1.2f;
    private const float CanopyGlow = 0.35f;
    private const float EngineGlow = 1.2f;

    // An engine: a dark bell round a hot throat that glows in the engine's colour.
    private static MeshBuilder Engine(this MeshBuilder b, Vector3 at, float radius, float length, Vector4 flame, float plates)
    {
        var back = at - new Vector3(0, 0, length);
        b.Finish(0f, plates).Tube(at, back, radius * 0.8f, radius, 8, DarkMetal);
        return b.Finish(EngineGlow).Tube(back + new Vector3(0, 0, 0.02f), back + new Vector3(0, 0, length * 0.5f), radius * 0.78f, 0f, 8, flame);
    }

    private static Mesh BuildPlayerFighter()
    {
        var b = new MeshBuilder().Finish(0f, FighterPlates)
            .Tube(new(0, 0, -2.2f), new(0, 0, 1.2f), 0.55f, 0.45f, 8, Hull)
            .Tube(new(0, 0, 1.2f), new(0, 0, 3f), 0.45f, 0f, 8, PlayerBlue)
            .Box(new(0, -0.32f, -0.4f), new(0.7f, 0.25f, 2.6f), DarkMetal)
            .Finish(CanopyGlow).Ellipsoid(new(0, 0.38f, 0.7f), new(0.3f, 0.25f, 0.7f), 4, 8, Glass);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Engine(new(0.3f * s, 0, -2.1f), 0.3f, 0.55f, EngineBlue, FighterPlates);
            b.Finish(0f, FighterPlates);
            b.Plate([new(0.4f * s, 0, 0.8f), new(2.6f * s, -0.1f, -1.4f), new(2.6f * s, -0.1f, -2f), new(0.4f * s, 0, -1.8f)], Vector3.UnitY, 0.12f, PlayerBlue);
            b.Plate([new(0.5f * s, 0.07f, 0.2f), new(1.9f * s, 0f, -1.05f), new(1.9f * s, 0f, -1.25f), new(0.5f * s, 0.07f, -0.4f)], Vector3.UnitY, 0.14f, Hull);
            b.Plate([new(0.35f * s, 0.3f, -1.2f), new(0.6f * s, 1.3f, -2.1f), new(0.6f * s, 1.3f, -2.4f), new(0.35f * s, 0.3f, -2.2f)], Vector3.UnitX, 0.08f, Hull);
            // The wing tip's gun: where the laser and missiles leave from.
            b.Box(new(2.6f * s, -0.1f, -1.5f), new(0.16f, 0.16f, 1.4f), DarkMetal);
            b.Tube(new(2.6f * s, -0.1f, -0.8f), new(2.6f * s, -0.1f, 0.2f), 0.05f, 0.04f, 5, DarkMetal);
            b.Finish(EngineGlow).Box(new(2.6f * s, -0.1f, -2.25f), new(0.1f, 0.1f, 0.12f), s < 0 ? EnemyRed : AllyGreen);
        }
        return b.Build("player fighter");
    }

    private static Mesh BuildEnemyFighter()
    {
        var b = new MeshBuilder().Finish(0f, FighterPlates)
            .Box(new(0, 0, -0.3f), new(0.9f, 0.6f, 2.6f), EnemyDark)
            .Tube(new(0, 0, 1f), new(0, 0, 2.4f), 0.4f, 0f, 6, EnemyRed)
            .Plate([new(0, 0, 1.2f), new(2.4f, 0, -1.6f), new(0, 0, -0.8f), new(-2.4f, 0, -1.6f)], Vector3.UnitY, 0.14f, EnemyRed)
            // A blade of a fin along the spine: the fighter's hook from the side.
            .Plate([new(0, 0.3f, 0.4f), new(0, 1.2f, -1.5f), new(0, 1.1f, -1.9f), new(0, 0.3f, -1.5f)], Vector3.UnitX, 0.08f, EnemyDark)
            .Finish(0.8f).Ellipsoid(new(0, 0.35f, 0.3f), new(0.25f, 0.2f, 0.5f), 3, 6, EnemyEye);
        b.Engine(new(0, 0, -1.6f), 0.38f, 0.45f, EngineRed, FighterPlates);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Finish(0f, FighterPlates).Box(new(1.2f * s, 0, 0.6f), new(0.2f, 0.25f, 2.2f), DarkMetal);
            b.Plate([new(2.0f * s, 0, -1.3f), new(2.5f * s, -0.6f, -1.9f), new(2.4f * s, -0.6f, -2.1f), new(1.9f * s, 0, -1.6f)], Vector3.UnitX, 0.06f, EnemyRed);
            b.Finish(EngineGlow).Box(new(1.2f * s, 0, 1.72f), new(0.12f, 0.12f, 0.05f), EngineRed);
        }
        return b.Build("enemy fighter");
    }

    private static Mesh BuildCommander()
    {
        var b = new MeshBuilder().Finish(0f, HeavyPlates)
            .Plate([new(0, 0, 4f), new(3.2f, 0, -1f), new(2.6f, 0, -3f), new(-2.6f, 0, -3f), new(-3.2f, 0, -1f)], Vector3.UnitY, 0.8f, CommanderPurple)
            .Plate([new(0, 0.45f, 3.2f), new(1.6f, 0.45f, -0.6f), new(1.2f, 0.45f, -2.6f), new(-1.2f, 0.45f, -2.6f), new(-1.6f, 0.45f, -0.6f)], Vector3.UnitY, 0.3f, DarkPurple)
            .Box(new(0, 0.8f, -1.2f), new(1.2f, 1f, 2f), Gold)
            .Box(new(0, 1.5f, -1.5f), new(0.9f, 0.5f, 1.1f), Gold)
            .Tube(new(0, 1.7f, -1.9f), new(0, 3.2f, -2.1f), 0.06f, 0.03f, 4, DarkMetal)
            .Finish(CanopyGlow * 1.5f).Box(new(0, 1.55f, -0.92f), new(0.7f, 0.22f, 0.05f), Glass);
        foreach (var x in (ReadOnlySpan<float>)[-1.8f, 0f, 1.8f]) b.Engine(new(x, 0, -2.8f), 0.5f, 0.8f, EngineViolet, HeavyPlates);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Finish(0f, HeavyPlates).Box(new(3f * s, 0.2f, -1.2f), new(0.3f, 1.2f, 2.4f), Gold);
            b.Plate([new(3f * s, 0.8f, -0.4f), new(3.1f * s, 2.0f, -2.2f), new(3.1f * s, 1.9f, -2.5f), new(3f * s, 0.8f, -2.3f)], Vector3.UnitX, 0.1f, CommanderPurple);
            b.Tube(new(1.2f * s, -0.2f, 2f), new(1.2f * s, -0.2f, 3.4f), 0.12f, 0.08f, 6, DarkMetal);
            b.Finish(EngineGlow).Box(new(3.18f * s, 0.2f, -0.3f), new(0.05f, 0.2f, 0.6f), EngineViolet);
        }
        return b.Build("commander");
    }

    private static Mesh BuildEmpCarrier()
    {
        var b = new MeshBuilder().Finish(0f, FighterPlates)
            .Ellipsoid(new(0, 0, 0), new(1.3f, 1f, 2.2f), 5, 8, EmpYellow)
            .Tube(new(0, 0, 0.9f), new(0, 0, 1.2f), 1.1f, 1.0f, 10, DarkMetal)
            .Finish(1f).Ellipsoid(new(0, 0, 1.6f), new(0.8f, 0.8f, 0.8f), 4, 8, EmpCore);
        b.Engine(new(0, 0, -1.9f), 0.55f, 0.6f, EmpCore, FighterPlates);
        for (var i = 0; i < 4; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f + MathF.PI / 4f);
            b.Finish(0f, FighterPlates).Box(Vector3.Transform(new Vector3(1.4f, 0, -0.4f), q), new(1.2f, 0.15f, 1.6f), DarkMetal, q);
            // An emitter at each fin's tip: the carrier's four horns.
            b.Finish(1f).Ellipsoid(Vector3.Transform(new Vector3(2.05f, 0, 0.2f), q), new(0.16f, 0.16f, 0.3f), 2, 6, EmpCore);
        }
        return b.Build("emp carrier");
    }

    private static Mesh BuildGunship()
    {
        // A flattened eight-sided hull that narrows to a wedge of a prow, not a box.
        var b = new MeshBuilder().Finish(0f, HeavyPlates)
            .Tube(new(0, 0, -6f), new(0, 0, 4.2f), 2.75f, 2.35f, 8, DarkMetal, squash: 0.32f)
            .Tube(new(0, 0, 4.2f), new(0, 0, 6.1f), 2.35f, 1.25f, 8, DarkMetal, squash: 0.4f)
            .Box(new(0, -0.9f, 1f), new(3.6f, 0.4f, 8f), DarkMetal)
            .Box(new(0, 1.1f, -2f), new(3f, 0.8f, 5f), GunshipOrange)
            .Tube(new(0, 0, 6f), new(0, 0, 7.5f), 1.2f, 0.4f, 6, GunshipOrange)
            .Box(new(0, 2f, -3f), new(1.4f, 1.2f, 1.6f), GunshipOrange)
            .Finish(CanopyGlow * 1.5f).Box(new(0, 2.1f, -2.18f), new(1.1f, 0.3f, 0.05f), Glass);
        foreach (var z in (ReadOnlySpan<float>)[3f, -0.5f])
        {
            b.Finish(0f, HeavyPlates).Tube(new(0, 0.8f, z), new(0, 1.6f, z), 0.7f, 0.6f, 8, Hull);
            b.Box(new(-0.2f, 1.3f, z + 1.5f), new(0.2f, 0.2f, 2.6f), DarkMetal);
            b.Box(new(0.2f, 1.3f, z + 1.5f), new(0.2f, 0.2f, 2.6f), DarkMetal);
        }
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Engine(new(1.8f * s, 0, -6f), 0.75f, 1.1f, EngineAmber, HeavyPlates);
            b.Finish(0f, HeavyPlates).Box(new(2.8f * s, 0, -1f), new(0.6f, 1.0f, 7f), GunshipOrange);
            // A row of lit ports down each flank.
            for (var z = -3.5f; z <= 3.5f; z += 1.4f) b.Finish(0.9f).Box(new(2.52f * s, 0.35f, z), new(0.05f, 0.18f, 0.5f), PortLight);
        }
        return b.Build("gunship");
    }

    private static Mesh BuildTurret()
    {
        var b = new MeshBuilder().Finish(0f, FighterPlates)
            .Tube(new(0, -0.9f, 0), new(0, -0.6f, 0), 1.7f, 1.5f, 10, DarkMetal)
            .Tube(new(0, -0.6f, 0), new(0, 0, 0), 1.4f, 1.2f, 8, DarkMetal)
            .Ellipsoid(new(0, 0.2f, 0), new(0.9f, 0.7f, 0.9f), 4, 8, GunshipOrange)
            .Box(new(0, 0.4f, 0.3f), new(1.1f, 0.5f, 0.8f), DarkMetal)
            .Finish(1f).Ellipsoid(new(0, 0.55f, 0.72f), new(0.16f, 0.12f, 0.05f), 2, 6, EnemyEye);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Finish(0f, FighterPlates).Tube(new(0.3f * s, 0.4f, 0.5f), new(0.3f * s, 0.4f, 2.4f), 0.12f, 0.1f, 6, Hull);
            b.Tube(new(0.3f * s, 0.4f, 2.1f), new(0.3f * s, 0.4f, 2.5f), 0.16f, 0.16f, 6, DarkMetal);
        }
        return b.Build("turret");
    }

    private static Mesh BuildMissile()
    {
        var b = new MeshBuilder()
            .Tube(new(0, 0, -0.8f), new(0, 0, 0.6f), 0.12f, 0.12f, 6, White)
            .Tube(new(0, 0, 0.6f), new(0, 0, 1f), 0.12f, 0f, 6, EnemyRed)
            .Finish(EngineGlow).Tube(new(0, 0, -0.8f), new(0, 0, -0.9f), 0.08f, 0.1f, 6, Nozzle).Finish(0f);
        for (var i = 0; i < 4; i++)
        {
            var d = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f));
            b.Plate([d * 0.1f + new Vector3(0, 0, -0.3f), d * 0.35f + new Vector3(0, 0, -0.75f), d * 0.1f + new Vector3(0, 0, -0.8f)], Vector3.Cross(d, Vector3.UnitZ), 0.03f, EnemyRed);
        }
        return b.Build("missile");
    }

    private static Mesh BuildAlliedFighter()
    {
        var b = new MeshBuilder().Finish(0f, FighterPlates)
            .Tube(new(0, 0, -1.8f), new(0, 0, 1.4f), 0.45f, 0.3f, 6, Hull)
            .Tube(new(0, 0, 1.4f), new(0, 0, 2.6f), 0.3f, 0f, 6, AllyGreen)
            .Finish(CanopyGlow).Ellipsoid(new(0, 0.3f, 0.2f), new(0.22f, 0.2f, 0.5f), 3, 6, Glass);
        foreach (var angle in (ReadOnlySpan<float>)[20f, 160f, 200f, 340f])
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            var tip = Vector3.Transform(new Vector3(2.2f, 0, 0), q);
            b.Finish(0f, FighterPlates);
            b.Plate([Vector3.Transform(new Vector3(0.3f, 0, -0.2f), q), tip + new Vector3(0, 0, -0.9f), tip + new Vector3(0, 0, -1.6f), Vector3.Transform(new Vector3(0.3f, 0, -1.6f), q)],
                Vector3.Transform(Vector3.UnitY, q), 0.1f, AllyGreen);
            b.Tube(tip + new Vector3(0, 0, -1.8f), tip + new Vector3(0, 0, 0.6f), 0.09f, 0.07f, 5, DarkMetal);
            b.Finish(EngineGlow).Tube(tip + new Vector3(0, 0, -1.8f), tip + new Vector3(0, 0, -1.95f), 0.07f, 0f, 5, EngineGreen);
        }
        b.Engine(new(0, 0, -1.8f), 0.38f, 0.45f, EngineGreen, FighterPlates);
        return b.Build("allied fighter");
    }
}
