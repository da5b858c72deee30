using System.Globalization;
using Velto.Engine.Platform;
using Velto.Online.Backend;
using Velto.Online.Documents;
using Velto.Online.Http;

namespace Velto.Game.online;

/// <summary>
/// A player's look-up in the clan directory: read the open-room record, then that room's record, and take
/// its next seat. A seat is taken by raising the room's count on the version read (If-Match); a player who
/// lost that race reads the room again. Only the winner writes "room" and "roomPosition"; the winner of a
/// room's last seat creates the next room's record only if absent and moves the open-room record on from
/// the version it read, so a slower player can never reset a room or keep a seat it lost.
/// One look-up runs at a time; a full room sends it back to the open-room record, at most
/// <see cref="MaxLookups"/> times.
/// </summary>
public sealed class ClanDirectory(DocumentsClient documents, BackendClient backend, Log log)
{
    public const string OpenRoomPath = "/emptyroom.json";
    public const string RoomKey = "room";
    public const string PositionKey = "roomPosition";
    public const int RoomSize = 40;
    public const int MaxLookups = 10;

    // A lost race means another player took a seat, so races always end; the bound only guards against a store gone wrong.
    public const int MaxRaces = MaxLookups * RoomSize;

    /// <summary>The pause before going round again from a full room, so that its last player has time to move the record on.</summary>
    public const float FullRoomPause = 0.5f;

    public const string LookingUp = "-10";
    public const string FullMessage = "The clan rooms are full. Press start to try again.";
    public const string FailedMessage = "The clan directory did not answer: ";
    public const string RefusedMessage = "The clan directory refused the seat: ";

    private int _lookups;
    private int _races;
    private Action<int>? _seated;

    /// <summary>The count display's text: "-10" while a look-up reads, then the count of the last room record read.</summary>
    public Action<string> ShowCount { get; set; } = _ => { };

    /// <summary>What the player is told when a look-up ends without a seat.</summary>
    public Action<string> ShowMessage { get; set; } = _ => { };

    /// <summary>Runs an action after a pause in seconds (the screen's timed sequence); by default at once.</summary>
    public Action<float, Action> Later { get; set; } = (_, act) => act();

    /// <summary>A look-up is running; the start button waits for it.</summary>
    public bool Busy => _seated is not null;

    public static string RoomPath(int n) => "/roomdata/" + Decimal(n) + ".json";

    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts a look-up; <paramref name="seated"/> gets the room once the seat and the user data are written. False while one runs.</summary>
    public bool LookUp(Action<int> seated)
    {
        if (Busy) return false;
        (_seated, _lookups, _races) = (seated, 0, 0);
        createroom();
        return true;
    }

    /// <summary>One pass from the open-room record.</summary>
    public void createroom()
    {
        if (++_lookups > MaxLookups)
        {
            End(FullMessage);
            return;
        }
        ShowCount(LookingUp);
        documents.Get(OpenRoomPath, answer =>
        {
            if (Record(answer) is not { } open) return;
            log.Info("emptyroom:" + open.roomname);
            getRoomCount(open.Number, answer.ETag);
        }, Failed);
    }

    /// <summary>Reads room n's record and takes its next seat on the version read.</summary>
    public void getRoomCount(int n, string openVersion)
    {
        documents.Get(RoomPath(n), answer =>
        {
            if (Record(answer) is not { } r) return;
            ShowCount(Decimal(r.roomcount));
            log.Info("I " + r.roomname + " " + Decimal(r.roomcount));
            log.Info("count " + Decimal(r.roomcount));
            if (r.roomcount >= RoomSize)
            {
                Later(FullRoomPause, createroom);
                return;
            }
            var taken = new roomdata(Decimal(n), r.roomcount + 1);
            documents.Put(RoomPath(n), taken.ToJson(), _ => Won(n, r.roomcount, openVersion), error =>
            {
                if (error.Status != 412) Failed(error);
                else if (++_races > MaxRaces) End(FullMessage);
                else getRoomCount(n, openVersion);
            }, ifMatch: answer.ETag);
        }, Failed);
    }

    /// <summary>User data "room" := the name.</summary>
    public void SetUserRoom(string name, Action done) =>
        backend.UpdateUserData(new Dictionary<string, string> { [RoomKey] = name }, () =>
        {
            log.Info("Successfully updated user data");
            done();
        }, error =>
        {
            log.Info("Got error setting user data:");
            log.Info(error.ToString());
            done();
        });

    /// <summary>User data "roomPosition" := the count before this player + 1.</summary>
    public void SetUserRoomPosition(int count, Action done) =>
        backend.UpdateUserData(new Dictionary<string, string> { [PositionKey] = Decimal(count + 1) }, () =>
        {
            log.Info("a");
            done();
        }, error =>
        {
            log.Info("Got error setting user data:");
            log.Info(error.ToString());
            done();
        });

    private void Won(int n, int before, string openVersion)
    {
        if (before == RoomSize - 1) OpenNext(n + 1, openVersion);
        // The room is joined once both keys are stored, so that the clan match finds its seat.
        var left = 2;
        void Stored()
        {
            if (--left == 0) Seated(n);
        }
        SetUserRoom(Decimal(n), Stored);
        SetUserRoomPosition(before, Stored);
    }

    // The next room's record first, then the open-room record, so that nobody is sent to a room without one.
    private void OpenNext(int next, string openVersion)
    {
        var record = new roomdata(Decimal(next), 0).ToJson();
        documents.Put(RoomPath(next), record, _ => MoveOpenRoom(record, openVersion), error =>
        {
            if (error.Status == 412) MoveOpenRoom(record, openVersion);
            else log.Warning($"The clan room {next} could not be opened: {error}");
        }, createOnly: true);
    }

    private void MoveOpenRoom(string record, string openVersion) =>
        documents.Put(OpenRoomPath, record, _ => { }, error => log.Warning("The open clan room was not moved on: " + error), ifMatch: openVersion);

    private roomdata? Record(DocumentRecord answer)
    {
        if (roomdata.FromJson(answer.Json) is { } r) return r;
        End(FailedMessage + "its record could not be read.");
        return null;
    }

    // A refusal is the server's word on the seat (its reason shown as it says it); anything else is no answer.
    private void Failed(ServiceError error) => End((error.Status is 403 or 409 ? RefusedMessage : FailedMessage) + error.Message);

    private void End(string message)
    {
        _seated = null;
        log.Info(message);
        ShowMessage(message);
    }

    private void Seated(int n)
    {
        var seated = _seated;
        _seated = null;
        seated?.Invoke(n);
    }
}
