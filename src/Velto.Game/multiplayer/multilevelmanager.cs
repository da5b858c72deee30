using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>
/// The master client's enemy spawner: five seconds after the match scene starts, it tops the arena up with
/// room-owned enemies, one a frame, to 10 with up to two players and 14 with three.
/// </summary>
public sealed class multilevelmanager : Behaviour
{
    public const float SpawnDelay = 5f;
    public const string EnemyTag = "enemy";

    public List<Transform> spawiningpoint = new();
    public int spawingcount;
    public int spawn;

    protected override void OnStart()
    {
        StartSequence(AllowSpawning());
        spawingcount = 10;
    }

    private IEnumerable<Wait> AllowSpawning()
    {
        yield return Wait.Seconds(SpawnDelay);
        spawn = 1;
    }

    protected override void OnFrame()
    {
        var rooms = this.Rooms();
        var players = rooms.PlayerList.Count;
        if (players == 2) spawingcount = 10;
        else if (players == 3) spawingcount = 14;
        if (!rooms.IsMasterClient || spawn != 1) return;
        if (Scene!.CountWithTag(EnemyTag) >= spawingcount || spawiningpoint.Count == 0) return;
        var point = spawiningpoint[Random.Range(0, spawiningpoint.Count)];
        var offset = new Vector3(Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100));
        rooms.InstantiateRoomObject(MatchTemplates.Enemy, point.Position + offset, Quaternion.Identity);
    }
}
