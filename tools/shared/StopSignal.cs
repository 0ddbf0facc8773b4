using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace NorvexVR.Tools;

/// <summary>
/// How the command-line servers stop: SIGTERM, SIGINT (Ctrl+C) and SIGQUIT end the wait, and the server then
/// shuts down and exits 0. The web host inside takes no signals of its own (<see cref="NoSignalLifetime"/>).
/// </summary>
internal sealed class StopSignal : IDisposable
{
    readonly TaskCompletionSource stop = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly PosixSignalRegistration[] registrations;

    /// <summary>Starts listening; create it before the server announces itself, so no early signal is missed.</summary>
    public StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle),
        ];
    }

    /// <summary>Completes when the process is asked to stop; the signal's default handling is cancelled.</summary>
    public Task Stopped => stop.Task;

    void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        stop.TrySetResult();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}

/// <summary>A host lifetime that leaves process signals to the program, so a host in a test process never reacts to them.</summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
