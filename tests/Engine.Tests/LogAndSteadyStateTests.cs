/*
 * Checks the log's text in memory and on disk, the pruning of old log files, and that running
 * frames allocates no memory once warmed up. The file tests work in a temporary directory that is
 * deleted even when an assertion fails. The allocation test fills a host with Busy components,
 * which keep a repeating call, a routine and a frame callback going at once.
 */
using System.Collections;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class LogAndSteadyStateTests
{
    [Fact]
    public void Log_lines_keep_their_exact_text_in_capture_and_file()
    {
        var dir = Directory.CreateTempSubdirectory("tervalor-logs-");
        try
        {
            string file;
            // The host is disposed at the end of this block, before the file is read back.
            using (var host = new HeadlessHost(new HostOptions { LogDirectory = dir.FullName, Seed = 7 }))
            {
                host.Log.Info("Test Modu Aktif!");
                host.Log.Warning("GetColor hatası. Renk donusturulemedi.");
                host.Log.Error("Veri yok");
                Assert.Contains("Test Modu Aktif!", host.Log.Infos);
                // Warnings and errors must match exactly, so a stray entry fails; infos are only
                // searched, since the host logs its seed there too.
                Assert.Equal(["GetColor hatası. Renk donusturulemedi."], host.Log.Warnings);
                Assert.Equal(["Veri yok"], host.Log.Errors);
                Assert.Contains("Random seed 7", host.Log.Infos);
                file = host.FileLog!.FilePath;
            }
            var text = File.ReadAllText(file);
            Assert.Contains("WARN  GetColor hatası. Renk donusturulemedi.", text, StringComparison.Ordinal);
            Assert.Contains("ERROR Veri yok", text, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Only_the_newest_log_files_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("tervalor-logs-");
        try
        {
            // The names differ in a single digit, 0 to 3, so their ordinal order is also their age
            // order.
            for (var i = 0; i < 4; i++)
                File.WriteAllText(Path.Combine(dir.FullName, $"tervalor-2020010{i}-000000-000-1.log"), "old");
            // Constructing the sink does the pruning. The file it opens counts towards the limit
            // of 2, so only the newest old one, ending its digits in 3, remains beside it.
            using (new FileLogSink(dir.FullName, keepFiles: 2))
            {
            }
            var names = dir.GetFiles("*.log").Select(f => f.Name).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(2, names.Count);
            Assert.Equal("tervalor-20200103-000000-000-1.log", names[0]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed class Busy : Component
    {
        public int Frames;
        public int Ticks;
        public int Resumes;
        /// <summary>
        /// Shared by all passes of the loop; building a new wait for each pass would allocate and
        /// spoil the measurement.
        /// </summary>
        private readonly Wait pause = Wait.Seconds(0.05f);

        protected override void OnStart()
        {
            CallRepeating(nameof(Tick), 0.1f, 0.1f);
            StartRoutine(Loop());
        }

        protected override void OnFrame() => Frames++;

        private void Tick() => Ticks++;

        /// <summary>
        /// Each pass takes at least 0.05 s and then one more frame before it counts, so Resumes
        /// shows that both kinds of wait come back.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return pause;
                yield return Wait.NextFrame;
                Resumes++;
            }
        }
    }

    [Fact]
    public void The_loop_allocates_nothing_per_frame_in_steady_state()
    {
        using var host = Hosts.Game();
        var busy = new List<Busy>();
        for (var i = 0; i < 200; i++)
            busy.Add(new SceneObject(host, "o" + i).AddComponent<Busy>());
        host.RunFrames(120); // warm up: starts, caches, list growth
        Assert.Equal(0, Allocations.Fewest(5, _ => host.RunFrames(60)));
        // Guards against a zero that only means nothing ran. Warm-up and five rounds give 120 + 5
        // × 60 = 420 frames, just above the bound of 400.
        Assert.True(busy[0].Ticks > 50 && busy[0].Resumes > 50 && busy[0].Frames > 400);
    }
}
