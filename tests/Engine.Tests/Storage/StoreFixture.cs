using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A fresh world, so a fresh store, with a data folder of its own and the log captured; all let go after the test.</summary>
public abstract class StoreFixture : IDisposable
{
    protected readonly GameHost host = new(new HeadlessPlatform());
    protected readonly TempDirectory dir = new();
    protected readonly LogCapture log = new();

    public void Dispose()
    {
        SettingsStore.Close();
        host.Dispose();
        log.Dispose();
        dir.Dispose();
        GC.SuppressFinalize(this);
    }
}
