/*
 * Runs a helper in a second process that queues a preference write and ends, then opens the same
 * folder here and looks for the value. Only a real process exit can show that queued writes are
 * not lost.
 */
using System.Diagnostics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class WriteQueueTests
{
    [Fact]
    public void A_process_that_ends_without_waiting_still_lands_what_it_queued()
    {
        using var dir = new TempFolder();
        string dll = Path.Combine(AppContext.BaseDirectory, "Hollowmere.SaveHelpers.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", dll, "queue-then-end", dir.Path }) start.ArgumentList.Add(arg);
        start.Environment["HOLLOWMERE_QUIET"] = "1";
        using var child = Process.Start(start)!;
        // Reading to the end first keeps a full error pipe from blocking the child while this test
        // waits for it.
        string errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "The child did not end.");
        Assert.True(child.ExitCode == 0, errors);

        Assert.Equal(1, new PreferenceStore(dir.Path).GetInt("landed"));
    }
}
