using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace NorvexVR.Tools;

/// <summary>
/// How the command-line servers stop: SIGTERM, SIGINT (Ctrl+C) and SIGQUIT end the wait, and the server then
/// shuts down and exits 0. The web host inside takes no signals of its own (<see cref="NoSignalLifetime"/>).
/// </summary>
internal static class StopSignal
{
    /// <summary>Completes when the process is asked to stop; the signal's default handling is cancelled.</summary>
    public static async Task WaitAsync()
    {
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle);
        await stop.Task.ConfigureAwait(false);
    }
}

/// <summary>A host lifetime that leaves process signals to the program, so a host in a test process never reacts to them.</summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
