using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>
/// Runs the collection that falls due a few frames after a load on a thread of its own, started
/// just before the window thread waits in native code for the frame to be shown: a thread outside
/// managed code is not held by the collector, so the new scene moves up during that wait instead
/// of in the frame's work (the window thread stops only if it comes back before the collection ends).
/// </summary>
internal sealed class BackgroundCollector : IDisposable
{
    private readonly SemaphoreSlim _due = new(0);
    private readonly Thread _thread;
    private volatile bool _stopping;

    public BackgroundCollector()
    {
        Host.DeferLoadCollections = true;
        _thread = new Thread(Run) { IsBackground = true, Name = "Load collection" };
        _thread.Start();
    }

    /// <summary>Starts a collection that fell due; call right before the frame's wait in native code.</summary>
    public void StartIfDue()
    {
        if (Host.TakeDueLoadCollection()) _due.Release();
    }

    private void Run()
    {
        while (true)
        {
            _due.Wait();
            if (_stopping) return;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
    }

    public void Dispose()
    {
        Host.DeferLoadCollections = false;
        _stopping = true;
        _due.Release();
        _thread.Join();
        _due.Dispose();
    }
}
