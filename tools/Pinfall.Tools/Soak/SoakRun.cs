using System.Diagnostics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;

namespace Pinfall.Tools.Soak;

/// <summary>
/// The soak: <see cref="SoakSettings.Plays"/> plays spread over worker threads, each a
/// <see cref="SoakPlayer"/> with its own world and content library, playing first every level of the
/// catalogue once in a seeded order, then seeded random levels. Managed memory is measured, with every
/// world at its home screen, once every level has been loaded (the content caches are full) and again
/// after the last play. A play that throws is a failure; its world is replaced and the soak goes on.
/// </summary>
public static class SoakRun
{
    /// <summary>How much managed memory may grow from the first measurement to the last.</summary>
    public const double MemoryAllowance = 0.10;

    public static SoakReport Run(SoakSettings settings, IReadOnlyList<string> catalogue, Func<string, ContentLibrary> library, TextWriter warnings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(library);
        int levels = catalogue.Count;
        // Each worker loads every level before the first measurement; fewer workers when the plays are few.
        int workers = Math.Max(1, Math.Min(settings.Threads, settings.Plays / Math.Max(1, levels)));
        bool measured = settings.Plays >= workers * levels && levels > 0;
        var plays = new List<SoakPlay>[workers];
        var failures = new List<string>[workers];
        var frames = new long[workers];
        long baseline = 0, final = 0;
        var watch = Stopwatch.StartNew();
        var log = new DiagnosticLog(TextWriter.Synchronized(warnings));

        using var barrier = new Barrier(workers, _ =>
        {
            long bytes = ManagedMemory();
            if (baseline == 0) baseline = bytes;
            else final = bytes;
        });
        // Made here, so that a folder that cannot be read fails before any worker waits for another.
        ContentLibrary[] contents = Enumerable.Range(0, workers).Select(_ => library(settings.ContentRoot)).ToArray();
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            plays[w] = new List<SoakPlay>();
            failures[w] = new List<string>();
            threads[w] = new Thread(() => Work(worker), maxStackSize: 16 * 1024 * 1024) { Name = $"soak {w}" };
        }
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();

        return new SoakReport(plays.SelectMany(p => p).ToArray(), failures.SelectMany(f => f).ToArray(), levels, workers,
            frames.Sum(), watch.Elapsed, measured ? baseline : null, measured ? final : null);

        void Work(int worker)
        {
            int share = settings.Plays / workers + (worker < settings.Plays % workers ? 1 : 0);
            var random = new Random(unchecked(settings.Seed * 7919 + worker));
            int[] firstRound = Enumerable.Range(0, levels).OrderBy(_ => random.Next()).ToArray();
            ContentLibrary content = contents[worker];
            SoakPlayer? player = null;
            try
            {
                for (int i = 0; i < share; i++)
                {
                    int level = i < levels ? firstRound[i] : random.Next(levels);
                    try
                    {
                        player ??= new SoakPlayer(content, levels, random.Next(), log);
                        plays[worker].Add(player.Play(level));
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        failures[worker].Add($"play {i + 1} of worker {worker}, level {level + 1} ({catalogue[level]}): {e}");
                        if (player != null) frames[worker] += player.Frames;
                        player?.Dispose();
                        player = null;
                    }
                    if (measured && i == levels - 1) Measure(ref player);
                }
                if (measured) Measure(ref player);
            }
            finally
            {
                if (player != null) frames[worker] += player.Frames;
                player?.Dispose();
            }

            void Measure(ref SoakPlayer? at)
            {
                try
                {
                    at?.GoHome();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    failures[worker].Add($"going home on worker {worker}: {e}");
                }
                barrier.SignalAndWait();
            }
        }
    }

    /// <summary>Managed memory in use once everything that can be collected has been.</summary>
    public static long ManagedMemory()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
