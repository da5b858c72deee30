namespace Velto.Online.Protocol;

/// <summary>
/// View ids are handed out in blocks: actor n owns n × PerActor + 1 onwards, the room (its objects,
/// made by the master client) owns block 0. So a client can name a new object at once and the server
/// can tell at a glance whether the id is the sender's to use.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 100_000;

    /// <summary>Highest actor number whose block still fits in an int.</summary>
    public const int MaxActorNumber = int.MaxValue / PerActor - 1;

    /// <summary>The actor whose block holds this id (0 for room objects).</summary>
    public static int BlockOf(int viewId) => viewId / PerActor;

    /// <summary>Whether the id lies in block <paramref name="block"/> and is not the block's unused first id.</summary>
    public static bool IsIn(int viewId, int block) => viewId > 0 && BlockOf(viewId) == block && viewId % PerActor != 0;
}
