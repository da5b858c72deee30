using Velto.Engine.Platform;
using Velto.Game.assets;

namespace Velto.Game.Tests.assets;

public class AssetWarmUpTests
{
    // Nothing is made beside the first frame; from the second poll on, everything is made on a worker, once,
    // without an error, the music (the slowest) included.
    [Fact]
    public void TheWarmUp_WaitsOutTheFirstFrame_ThenMakesEveryAssetOnAWorkerOnce()
    {
        var warmUp = new AssetWarmUp();
        IPolledService polled = warmUp;
        polled.Poll();
        Assert.Null(warmUp.Making);

        polled.Poll();
        var making = warmUp.Making;
        Assert.NotNull(making);
        polled.Poll();
        Assert.Same(making, warmUp.Making);
        Assert.True(making.Wait(TimeSpan.FromSeconds(120)), "the warm-up did not finish");
        Assert.Equal(TaskStatus.RanToCompletion, making.Status);
        Assert.True(Sounds.MissionMusicMaker.IsValueCreated && Sounds.MenuMusicMaker.IsValueCreated);
    }
}
