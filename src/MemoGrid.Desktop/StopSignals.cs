using System.Runtime.InteropServices;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// SIGTERM and SIGINT end a run the way closing the window does: the frame loop finishes its
/// frame, the host makes its last try at the records and says what was lost. The last try is
/// not cut short by the first signal; a second one ends the process at once, as usual.
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] mRegistrations;
    private Host? mHost;
    private int mSignal;

    public StopSignals() =>
        mRegistrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop), PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop)];

    /// The number of the first signal that stopped the run, 0 for none.
    public int Signal => Volatile.Read(ref mSignal);

    /// From here on a signal quits this host's run; before, it ends the process as usual.
    public void Watch(Host host) => Volatile.Write(ref mHost, host);

    private void Stop(PosixSignalContext context)
    {
        if (Volatile.Read(ref mHost) is not { } host) return;
        int number = context.Signal == PosixSignal.SIGTERM ? 15 : 2;
        if (Interlocked.CompareExchange(ref mSignal, number, 0) != 0) return;
        context.Cancel = true;
        // Runs on the frame loop's thread at its next frame; posting also ends a wait for events.
        // After the loop has ended it is never run, and the host's closing goes on undisturbed.
        host.Queue.Post(host.Quit);
    }

    public void Dispose()
    {
        foreach (var r in mRegistrations) r.Dispose();
    }
}
