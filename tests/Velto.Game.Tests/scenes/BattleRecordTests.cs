using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Velto.Engine.Scene;
using Velto.Game.enemies;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.Tests.scenes;

/// <summary>
/// The battle at ten times the fleet, seeded, fights exactly as recorded: every beam's ray hits what it hit
/// when the record was made, so the same ships wear down, die and jump away on the same frames.
/// Set VELTO_RECORD_BATTLE=1 to write the record anew (only when the battle is meant to change).
/// </summary>
public sealed class BattleRecordTests : IDisposable
{
    private const int Seconds = 10;
    private const int FleetScale = 10;
    private const string RecordName = "battletest-10x-record.txt";
    private readonly Battlefield _b = new(seed: 7);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Battletest_AtTenTimesTheFleet_KillsAndDamagesAsRecorded_FrameByFrame()
    {
        _b.T.Load("battletest scaled", scene => BattleTestScene.Build(scene, FleetScale));
        var lines = new List<string>();
        for (var frame = 1; frame <= Seconds * 60; frame++)
        {
            _b.Step();
            lines.Add(Describe(frame, _b.Scene));
        }
        var path = RecordPath();
        if (Environment.GetEnvironmentVariable("VELTO_RECORD_BATTLE") == "1") File.WriteAllLines(path, lines);
        var recorded = File.ReadAllLines(path);
        Assert.Equal(recorded.Length, lines.Count);
        for (var i = 0; i < lines.Count; i++) Assert.Equal(recorded[i], lines[i]);
        Assert.NotEqual(recorded[0].Split(' ')[1], recorded[^1].Split(' ')[1]);
    }

    // Ships alive by side, the beams' wear and health summed, the player's bar, and a hash of every
    // fighter's own wear, health and place, so one ray's different hit shows on the frame it happens.
    private static string Describe(int frame, Scene scene)
    {
        var fighters = scene.FindAll<BeamFighter>();
        float wear = 0f, health = 0f;
        var hash = 14695981039346656037UL;
        foreach (var f in fighters)
        {
            var w = f is enemy e ? e.timer : 0f;
            wear += w;
            health += f.health;
            var p = f.Transform.Position;
            foreach (var v in (ReadOnlySpan<float>)[w, f.health, p.X, p.Y, p.Z])
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        }
        var carriers = 0;
        foreach (var h in scene.FindAll<health>()) carriers += h.healthcount;
        var player = scene.FindFirst<Healthbar>()?.health ?? -1f;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture,
            $"{frame} enemies={scene.CountWithTag("enemy")} friends={scene.CountWithTag("friend")} fighters={fighters.Count} ");
        s.Append(CultureInfo.InvariantCulture,
            $"wear={wear:R} health={health:R} carriers={carriers} player={player:R} hash={hash:x16}");
        return s.ToString();
    }

    private static string RecordPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, RecordName);
}
