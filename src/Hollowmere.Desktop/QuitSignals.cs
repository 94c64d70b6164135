using Hollowmere.Engine;
using System.Runtime.InteropServices;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Desktop;

/// <summary>
/// A request to stop (SIGTERM, SIGINT, SIGHUP) ends the frame loop like a closed window, so the game
/// saves before it ends. A second request while the first is still being served ends the process at once.
/// </summary>
[ProcessWide("the process's own signal handlers and whether it was asked to stop")]
public static class QuitSignals
{
    static volatile bool requested;
    static readonly List<PosixSignalRegistration> registrations = new();

    public static bool Requested => requested;

    public static void Register()
    {
        lock (registrations)
        {
            if (registrations.Count > 0) return;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(signal, Handle));
                }
                catch (PlatformNotSupportedException)
                {
                    // Not every platform has every signal; the window still closes the game.
                }
            }
        }
    }

    static void Handle(PosixSignalContext context)
    {
        if (requested) return; // the default action: end now
        requested = true;
        context.Cancel = true;
        Log.Info($"Asked to stop ({context.Signal}): saving and quitting.");
    }
}
