using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pelmora.Engine.Storage;

namespace Pelmora.Engine.Tests.Storage;

/// <summary>
/// Kills a writing process at random moments and checks that the store always reopens, holds only values that
/// were once written, and never loses a value reported as committed.
/// </summary>
public sealed class SaveStoreCrashTests : IDisposable
{
    private const int Rounds = 30;
    // Kills run in lanes side by side, each over a save file of its own; rounds within a lane follow one another.
    private const int Lanes = 6;
    private const int RoundSpan = 10_000_000;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Killed_writer_never_loses_a_committed_value_nor_leaves_a_torn_one()
    {
        var writer = FindWriter();
        var committedAnything = new bool[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => committedAnything[lane] = Lane(writer, lane));
        Assert.Contains(true, committedAnything);
    }

    /// <summary>One lane of rounds over its own save file; true when the writer committed something.</summary>
    private bool Lane(string writer, int lane)
    {
        var folder = Path.Combine(_folder.Path, "lane" + lane);
        Directory.CreateDirectory(folder);
        var rng = new Random(1234 + lane);
        var lastCommitted = new Dictionary<string, long>();

        for (var round = lane; round < Rounds; round += Lanes)
        {
            var start = (long)round * RoundSpan;
            var lines = RunAndKill(writer, folder, start, rng.Next(0, 150));
            long highest = start - 1;
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                if (parts.Length != 3) continue;
                var n = parts[0] == "str" ? long.Parse(parts[2][2..], CultureInfo.InvariantCulture) : long.Parse(parts[2], CultureInfo.InvariantCulture);
                lastCommitted[parts[1]] = n;
                highest = System.Math.Max(highest, n);
            }

            using var log = new LogCapture();
            using var store = SaveStore.Open(folder);
            // Other lanes log too: only this lane's file counts.
            Assert.DoesNotContain(log.Errors, e => e.Contains(folder, StringComparison.Ordinal));
            Assert.False(store.IsInMemory);
            Assert.Null(store.DamagedFileMovedTo);

            foreach (var key in store.Keys())
            {
                var n = ReadBack(store, key);
                // A write may have committed just before the kill without being printed: at most one step further.
                Assert.InRange(n, 0, highest + 15);
                if (lastCommitted.TryGetValue(key, out var committed))
                    Assert.True(n >= committed, $"round {round}: {key} went back from {committed} to {n}");
            }

            foreach (var key in lastCommitted.Keys) Assert.True(store.HasKey(key), $"round {round}: {key} was lost");
        }

        return lastCommitted.Count > 0;
    }

    /// <summary>Reads a key and checks it has the shape the writer gives that key; answers the writer's counter.</summary>
    private static long ReadBack(SaveStore store, string key)
    {
        var slot = key[^1] - '0';
        long n;
        int kind;
        if (key.StartsWith("int", StringComparison.Ordinal))
        {
            n = store.GetInt(key, -1);
            kind = 0;
        }
        else if (key.StartsWith("str", StringComparison.Ordinal))
        {
            var s = store.GetString(key, "");
            Assert.StartsWith("s-", s);
            n = long.Parse(s[2..], CultureInfo.InvariantCulture);
            kind = 1;
        }
        else
        {
            var list = store.GetIntList(key);
            Assert.Equal(3, list.Count);
            Assert.Equal(new[] { list[0], list[0] + 1, list[0] + 2 }, list);
            n = list[0];
            kind = 2;
        }

        Assert.Equal(slot, (int)(n % 5));
        Assert.Equal(kind, (int)(n % 3));
        return n;
    }

    private static List<string> RunAndKill(string writerDll, string folder, long start, int killAfterMs)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writerDll);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(start.ToString(CultureInfo.InvariantCulture));

        var lines = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line == "ready") ready.Set();
                else lines.Enqueue(line);
            }

            ready.Set();
        });
        reader.Start();
        var errors = p.StandardError.ReadToEndAsync();

        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the writer did not start");
        Thread.Sleep(killAfterMs);
        Assert.False(p.HasExited, "the writer stopped by itself: " + (errors.IsCompleted ? errors.Result : ""));
        p.Kill();
        p.WaitForExit();
        reader.Join();
        return lines.ToList();
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string FindWriter()
    {
        // The test project builds the writer (a reference without its assembly); find its output beside ours.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        var tfm = baseDir.Name;
        var configuration = baseDir.Parent!.Name;
        for (var dir = baseDir; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Pelmora.StoreWriter", "bin", configuration, tfm, "Pelmora.StoreWriter.dll");
            if (File.Exists(candidate)) return candidate;
        }

        throw new FileNotFoundException("Pelmora.StoreWriter.dll was not built next to the tests");
    }
}
