using System.Globalization;
using System.Text.Json;
using Orleans.Runtime;
using Orleans.Storage;
using Velto.Server.Storage;

namespace Velto.Server.Cluster;

/// <summary>
/// Grain state as documents of the server's own store, one per grain and state name, its version the
/// ETag: a write from an activation that read an old version is refused, as Orleans expects.
/// </summary>
internal sealed class StoreGrainStorage(IServerStore store) : IGrainStorage
{
    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        if (await store.GetDocumentAsync(PathOf(stateName, grainId)) is not { } doc)
        {
            grainState.State = Activator.CreateInstance<T>();
            grainState.ETag = null;
            grainState.RecordExists = false;
            return;
        }
        grainState.State = JsonSerializer.Deserialize<T>(doc.Body) ?? Activator.CreateInstance<T>();
        grainState.ETag = doc.Version.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // Taken before the first wait: the grain may change its state while the write is on its way.
        var body = JsonSerializer.Serialize(grainState.State);
        long? ifVersion = grainState.ETag is { } etag ? long.Parse(etag, CultureInfo.InvariantCulture) : null;
        var write = await store.PutDocumentAsync(PathOf(stateName, grainId), body, ifVersion, createOnly: ifVersion is null);
        if (write.Result != DocumentWriteResult.Written)
            throw new InconsistentStateException($"The state of {grainId} changed in the store since this activation read it.",
                write.Version.ToString(CultureInfo.InvariantCulture), grainState.ETag);
        grainState.ETag = write.Version.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        grainState.State = Activator.CreateInstance<T>();
        await WriteStateAsync(stateName, grainId, grainState);
    }

    /// <summary>Never one of the paths the HTTP document store serves.</summary>
    private static string PathOf(string stateName, GrainId grainId) => $"grain:{grainId}/{stateName}";
}
