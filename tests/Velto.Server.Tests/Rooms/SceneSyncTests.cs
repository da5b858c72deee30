/*
 * Checks how a master's scene load reaches the players who sync scenes, and how it holds back the
 * messages that follow. The tests set AutomaticallySyncScene on the clients meant to follow, then
 * compare the events recorded on each. A load stops a client's message queue until
 * IsMessageQueueRunning is set to true, which is how a test plays the game's part of finishing the
 * load.
 */
namespace Velto.Server.Tests.Rooms;

public sealed class SceneSyncTests : RoomsTest
{
    [Fact]
    public void MasterLoadingAScene_LoadsItForEverySyncingPlayer_AndForALateJoinerOnJoining()
    {
        var master = _f.InRoom("r");
        var other = _f.InRoom("r");
        var notSyncing = _f.InRoom("r");
        master.AutomaticallySyncScene = other.AutomaticallySyncScene = true;
        var masterEvents = new EventRecorder(master);
        var otherEvents = new EventRecorder(other);
        var notSyncingEvents = new EventRecorder(notSyncing);

        master.LoadScene(12);
        // No pumping comes before this check: the master loads the scene within its own call.
        Assert.Equal(["load 12"], masterEvents.Lines);
        _f.PumpUntil(() => otherEvents.Has("load 12"), "the other player to load the scene");

        var late = _f.Connected();
        late.AutomaticallySyncScene = true;
        var lateEvents = new EventRecorder(late);
        late.JoinRoom("r");
        _f.PumpUntil(() => lateEvents.Has("load 12"), "the late joiner to load the scene");

        Assert.Equal(["joined", "load 12"], lateEvents.Lines);
        Assert.DoesNotContain(notSyncingEvents.Lines, l => l.StartsWith("load"));
    }

    [Fact]
    public void AJoinerLoadingTheRoomsSceneItselfOnJoining_IsNotAskedToLoadItAgain()
    {
        var master = _f.InRoom("clan");
        master.AutomaticallySyncScene = true;
        master.LoadScene(3);
        // The master's load stopped its queue, and the barrier waits for an echo that must come
        // through it. The barrier then makes sure the server knows scene 3 before the late client
        // joins.
        master.IsMessageQueueRunning = true;
        _f.Barrier(master);
        var late = _f.Connected();
        late.AutomaticallySyncScene = true;
        var events = new EventRecorder(late);
        late.JoinedRoom += () => late.LoadScene(3);

        late.JoinRoom("clan");
        _f.PumpUntil(() => late.InRoom, "the join");
        // Gives a second request for scene 3 time to arrive, which would add another "load 3".
        _f.PumpFor(TimeSpan.FromMilliseconds(50));

        Assert.Equal(["joined", "load 3"], events.Lines);
    }

    [Fact]
    public void LoadScene_OnAPlayerWhoIsNotMaster_LoadsOnlyThere()
    {
        var master = _f.InRoom("r");
        var other = _f.InRoom("r");
        master.AutomaticallySyncScene = other.AutomaticallySyncScene = true;
        var masterEvents = new EventRecorder(master);
        var otherEvents = new EventRecorder(other);

        other.LoadScene(3);
        // Nothing is expected to reach the master, so there is no condition to wait for, only a
        // fixed time.
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["load 3"], otherEvents.Lines);
        Assert.Empty(masterEvents.Lines);
    }

    [Fact]
    public void ASceneLoad_HoldsLaterMessages_UntilTheGameHasLoadedIt()
    {
        var master = _f.InRoom("r");
        var other = _f.InRoom("r");
        master.AutomaticallySyncScene = other.AutomaticallySyncScene = true;
        var events = new EventRecorder(other);

        master.LoadScene(10);
        // Sent after the scene load, so it must stay queued on the other client until that client
        // has finished loading.
        master.Instantiate(RoomsFixture.Ship, default, System.Numerics.Quaternion.Identity);
        _f.PumpUntil(() => events.Has("load 10"), "the scene load");
        _f.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(["load 10"], events.Lines);

        other.IsMessageQueueRunning = true;
        _f.PumpUntil(() => events.Lines.Count >= 2, "the object of the new scene");
        Assert.StartsWith("created", events.Lines[1]);
    }
}
