/*
 * Opaque RGBA constants that the ship and item builders import statically and hand to MeshBuilder,
 * which copies them into every vertex of a shape; a finished mesh therefore holds its own colours,
 * and none are looked up here at draw time.
 */
using System.Numerics;

namespace Velto.Game.assets;

/// <summary>The colours the ships are painted in, one family per side so friend and foe read apart.</summary>
internal static class Palette
{
    public static readonly Vector4 Hull = Rgb(0.82f, 0.85f, 0.9f);
    public static readonly Vector4 DarkMetal = Rgb(0.25f, 0.27f, 0.31f);
    public static readonly Vector4 Glass = Rgb(0.35f, 0.85f, 1f);
    public static readonly Vector4 Nozzle = Rgb(1f, 0.55f, 0.15f);
    public static readonly Vector4 PlayerBlue = Rgb(0.15f, 0.4f, 0.95f);
    public static readonly Vector4 AllyGreen = Rgb(0.2f, 0.75f, 0.35f);
    /// <summary>
    /// Not confined to enemies: it also paints the missile's nose and fins, the shop's spoiler and
    /// the player's wing-tip light at negative x, so a change here shows on those too.
    /// </summary>
    public static readonly Vector4 EnemyRed = Rgb(0.85f, 0.12f, 0.1f);
    public static readonly Vector4 EnemyDark = Rgb(0.3f, 0.08f, 0.08f);
    public static readonly Vector4 CommanderPurple = Rgb(0.45f, 0.2f, 0.7f);
    public static readonly Vector4 Gold = Rgb(0.95f, 0.75f, 0.2f);
    public static readonly Vector4 EmpYellow = Rgb(0.9f, 0.85f, 0.1f);
    public static readonly Vector4 EmpCore = Rgb(0.3f, 1f, 0.9f);
    public static readonly Vector4 GunshipOrange = Rgb(0.85f, 0.45f, 0.1f);
    public static readonly Vector4 White = Rgb(1f, 1f, 1f);
    public static readonly Vector4 DarkPurple = Rgb(0.22f, 0.1f, 0.35f);
    public static readonly Vector4 EnemyEye = Rgb(1f, 0.25f, 0.15f);
    public static readonly Vector4 PortLight = Rgb(1f, 0.85f, 0.55f);
    /// <summary>
    /// Only the hue of the flame; its brightness comes from the glow that ShipMeshes sets through
    /// Finish before adding the throat.
    /// </summary>
    public static readonly Vector4 EngineBlue = Rgb(0.45f, 0.7f, 1f);
    public static readonly Vector4 EngineRed = Rgb(1f, 0.35f, 0.2f);
    public static readonly Vector4 EngineViolet = Rgb(0.75f, 0.45f, 1f);
    public static readonly Vector4 EngineAmber = Rgb(1f, 0.6f, 0.25f);
    public static readonly Vector4 EngineGreen = Rgb(0.45f, 1f, 0.6f);

    /// <summary>
    /// Channels are stored as given, without clamping, and alpha is fixed at 1.
    /// </summary>
    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);
}
