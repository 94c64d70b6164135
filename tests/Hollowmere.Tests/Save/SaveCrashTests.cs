extern alias savehelpers;

using System.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Save;
using CrashChild = savehelpers::Hollowmere.SaveHelpers.Program;

namespace Hollowmere.Tests.Save;

/// <summary>
/// A child process saves the player file and is killed at random moments. After every kill the file
/// in place is the last save the child reported or the one it was finishing, never a torn one.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    const int Kills = 100;

    readonly SaveFolder folder = new();

    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly System.Text.StringBuilder errors = new();
        long lastReported = -1;
        long loaded = -1;

        public Child(string scratch, params string[] args)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Hollowmere.SaveHelpers.dll");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "exec", dll }.Concat(args)) start.ArgumentList.Add(arg);
            start.Environment["HOLLOWMERE_QUIET"] = "1";
            // Every killed runtime would leave its diagnostics files behind in the shared temp folder.
            start.Environment["DOTNET_EnableDiagnostics"] = "0";
            start.Environment["TMPDIR"] = scratch;
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                if (long.TryParse(e.Data, out long n)) Interlocked.Exchange(ref lastReported, n);
                else if (e.Data?.StartsWith("loaded ") == true && long.TryParse(e.Data[7..], out long l))
                    Interlocked.Exchange(ref loaded, l);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public long LastReported => Interlocked.Read(ref lastReported);

        public long Loaded => Interlocked.Read(ref loaded);

        public void WaitForFirstSave(long first) => WaitFor(() => LastReported >= first);

        public void WaitForLoad() => WaitFor(() => Loaded >= 0);

        void WaitFor(Func<bool> done)
        {
            var deadline = Stopwatch.StartNew();
            while (!done())
            {
                if (process.HasExited) Assert.Fail($"The save loop stopped with code {process.ExitCode}: {errors}");
                if (deadline.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail("The save loop never reported a save.");
                Thread.Sleep(1);
            }
        }

        public long Kill()
        {
            process.Kill();
            // Waits for the output pipe to close too, so every printed number has been seen.
            process.WaitForExit();
            return LastReported;
        }

        public void Dispose() => process.Dispose();
    }

    readonly string scratch = Directory.CreateTempSubdirectory("hollowmere-crash-").FullName;

    public void Dispose()
    {
        folder.Dispose();
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killing_the_game_mid_save_never_loses_the_file()
    {
        var random = new Random(20240301);
        long first = 1;
        int midWrite = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            long reported;
            using (var child = new Child(scratch, "save-loop", folder.Path, first.ToString()))
            {
                child.WaitForFirstSave(first);
                Thread.Sleep(random.Next(0, 12));
                reported = child.Kill();
            }

            if (Directory.GetFiles(folder.Path, "*" + DataSerialization.TempSuffix).Length > 0) midWrite++;
            var main = DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: false);
            var loaded = main ?? DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: true);

            Assert.NotNull(loaded);
            Assert.NotNull(main);
            Assert.Empty(Log.Warnings);
            long n = loaded!.level;
            // The save under way when the kill came may have finished without being reported.
            Assert.True(n == reported || n == reported + 1, $"kill {kill}: loaded save {n}, last reported {reported}");
            SaveAssert.Equal(CrashChild.Sample(n), loaded);
            first = n + 1;
        }
        // A temporary file left behind shows the kill came in the middle of writing.
        Assert.True(midWrite >= Kills / 4, $"only {midWrite} of {Kills} kills came mid-write");
    }

    /// <summary>
    /// Start-up found the main file unreadable and loaded the backup; the first save must not copy the
    /// unreadable file over the only good one, whenever the kill comes.
    /// </summary>
    [Fact]
    public void Killing_the_first_save_after_a_fall_back_keeps_a_good_file()
    {
        const int FallBackKills = 200;
        var random = new Random(20240302);
        int lost = 0;
        for (int kill = 0; kill < FallBackKills; kill++)
        {
            long n = 10 + kill;
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            File.WriteAllBytes(folder.File(CrashChild.PlayerFile + DataSerialization.BackupSuffix), SaveWriter.Write(CrashChild.Sample(n)));
            File.WriteAllBytes(folder.File(CrashChild.PlayerFile), "not a save file at all"u8.ToArray());

            long reported;
            using (var child = new Child(scratch, "fall-back-save", folder.Path))
            {
                child.WaitForLoad();
                Assert.Equal(n, child.Loaded);
                // The save takes about a millisecond; spread the kills over it and a little past it.
                Thread.SpinWait(random.Next(0, 200_000));
                reported = child.Kill();
            }

            var loaded = DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: false)
                ?? DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: true);
            if (loaded is null || (loaded.level != n && loaded.level != n + 1)) { lost++; continue; }
            Assert.True(reported < 0 || loaded.level == reported, $"kill {kill}: the reported save {reported} is not the one in place");
            SaveAssert.Equal(CrashChild.Sample(loaded.level), loaded);
            Log.ClearWarnings();
        }
        Assert.Equal(0, lost);
    }
}
