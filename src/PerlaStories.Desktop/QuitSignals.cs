using System.Runtime.InteropServices;

namespace PerlaStories.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (its terminal closed) end the game as its close button does: the
/// frame in hand finishes, the window's place is saved, a recording gets its end mark, and the game exits
/// with 128 and the signal's number (143, 130, 129), as a shell reports a process the signal ended. A
/// second signal ends the process at once, as if the game had not asked for them: a game stuck on its
/// way out still ends. (On Windows, Ctrl+C and closing the console window come as SIGINT and SIGHUP.)
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    private QuitSignals()
    {
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Requested => Volatile.Read(ref received) != 0;

    /// <summary>The exit code for the signal received: 128 and its number.</summary>
    public int ExitCode => 128 + Volatile.Read(ref received);

    /// <summary>Starts listening for the signals that end the game.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        signals.Register(PosixSignal.SIGTERM, 15);
        signals.Register(PosixSignal.SIGINT, 2);
        signals.Register(PosixSignal.SIGHUP, 1);
        return signals;
    }

    /// <summary>Takes signal <paramref name="number"/> as received; false (the default action should follow) when one came already.</summary>
    internal bool Receive(int number) => Interlocked.CompareExchange(ref received, number, 0) == 0;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    private void Register(PosixSignal signal, int number)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = Receive(number)));
        }
        catch (PlatformNotSupportedException)
        {
            // This system does not deliver it: its default stands.
        }
    }
}
