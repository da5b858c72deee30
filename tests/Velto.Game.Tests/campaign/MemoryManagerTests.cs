/*
 * Checks that an object carrying memorymanager removes itself after ten seconds of game time, and
 * that Release gives a sound the same lifetime apart from its owner. Each test looks just before
 * and just after the expected moment.
 */
using Velto.Engine.Tests;
using Velto.Game.campaign;

namespace Velto.Game.Tests.campaign;

public sealed class MemoryManagerTests : IDisposable
{
    private readonly TestGame _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false, 13f)]
    [InlineData(true, 15f)]
    public void ObjectMadeThreeSecondsIn_GoesTenGameSecondsLater(bool pausedTwoSeconds, float goneAt)
    {
        _t.Load("level1", _ => { });
        // One frame short of 3 s, since loading the scene runs its first frame.
        _t.Run(3f - 1f / 60f);
        var smoke = _t.Scene.Create("smoke");
        _t.Scene.Create("spark", smoke);
        smoke.AddComponent<memorymanager>();
        if (pausedTwoSeconds)
        {
            _t.Run(5f);
            _t.Game.Clock.TimeScale = 0;
            _t.Run(2f);
            _t.Game.Clock.TimeScale = 1;
        }
        // Both cases stop at 9.95 game seconds of age: 13 - 3 - 0.05 without a pause, or 5 s
        // already run plus 15 - 3 - 7 - 0.05 = 4.95 with one.
        _t.Run(goneAt - 3f - (pausedTwoSeconds ? 7f : 0f) - 0.05f);
        Assert.True(smoke.IsAlive);
        _t.Run(0.1f);
        Assert.False(smoke.IsAlive);
        Assert.Null(_t.Scene.Find("spark"));
    }

    [Fact]
    public void ReleasedSound_OutlivesItsOwner_ThenRemovesItself()
    {
        _t.Load("level1", _ => { });
        var ship = _t.Scene.Create("ship");
        var sound = _t.Scene.Create("boom", ship);
        // Release must come before the owner is destroyed: it detaches the sound, which would
        // otherwise go with its parent.
        memorymanager.Release(sound);
        ship.Destroy();
        _t.Run(9.9f);
        Assert.True(sound.IsAlive);
        Assert.Null(sound.Parent);
        _t.Run(0.2f);
        Assert.False(sound.IsAlive);
    }
}
