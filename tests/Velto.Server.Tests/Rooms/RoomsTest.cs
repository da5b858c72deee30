using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>A test class with a rooms server and clients of its own for each test, shut down after it.</summary>
public abstract class RoomsTest(RoomsServerSettings? settings = null) : IDisposable
{
    protected readonly RoomsFixture _f = new(settings);

    public void Dispose()
    {
        _f.Dispose();
        GC.SuppressFinalize(this);
    }
}
