using System.Runtime.InteropServices;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// SIGTERM and SIGINT end a run the way closing the window does: the frame loop finishes its
/// frame, the host makes its last try at the records and says what was lost. A second signal
/// while that runs ends the process at once, as usual.
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] mRegistrations;
    private readonly Host mHost;
    private int mSignal;

    private StopSignals(Host host)
    {
        mHost = host;
        mRegistrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop), PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop)];
    }

    /// The number of the first signal that stopped the run, 0 for none.
    public int Signal => Volatile.Read(ref mSignal);

    public static StopSignals Install(Host host) => new(host);

    private void Stop(PosixSignalContext context)
    {
        int number = context.Signal == PosixSignal.SIGTERM ? 15 : 2;
        if (Interlocked.CompareExchange(ref mSignal, number, 0) != 0) return;
        context.Cancel = true;
        // Runs on the frame loop's thread at its next frame; posting also ends a wait for events.
        mHost.Queue.Post(mHost.Quit);
    }

    public void Dispose()
    {
        foreach (var r in mRegistrations) r.Dispose();
    }
}
