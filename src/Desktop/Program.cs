/*
 * Starts the desktop program: parses the command line, claims the data folder, then runs one mode
 * and turns its outcome into the process's exit code. Start handles the modes in a fixed order:
 * balance report, simulated battle, the battle and world map benchmarks, and last the windowed
 * game. Run builds the window backend, host, flag server and loop for the game and stays in the
 * loop until something asks it to quit. The game's quit callback and the signal handlers only set
 * the loop's QuitRequested flag, so shutdown happens as Run unwinds and disposes what it opened.
 * Failures end in an exit code, with a crash report for the unexpected ones.
 */
using System.Runtime.InteropServices;
using Tervalor.Balance;
using Tervalor.Desktop;
using Tervalor.Desktop.Showcase;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

return DesktopProgram.Start(args);

namespace Tervalor.Desktop
{
    /// <summary>The program players start.</summary>
    public static class DesktopProgram
    {
        public const int ExitOk = 0;
        /// <summary>
        /// Covers more than a bad command line: an unknown scene and a report folder that cannot be
        /// written return it too.
        /// </summary>
        public const int ExitUsage = 2;
        public const int ExitNoDisplay = 3;
        /// <summary>
        /// A simulated battle that ended in a timeout; every other simulation outcome returns
        /// ExitOk.
        /// </summary>
        public const int ExitNoResult = 4;
        public const int ExitFolderInUse = 5;
        public const int ExitCrash = 70;

        /// <summary>The frame rate the game asks for; vertical sync stays off.</summary>
        public const int GameFrameRate = 300;

        public static int Start(string[] args)
        {
            // A null result means the arguments were rejected, and error then holds the reason to
            // print.
            var options = CommandLine.Parse(args, out var error);
            if (options == null)
            {
                Console.Error.WriteLine($"Tervalor: {error}");
                Console.Error.WriteLine("Try 'Tervalor --help'.");
                return ExitUsage;
            }
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return ExitOk;
            }

            // One game per data folder; a simulation or a benchmark on its own temporary folder shares nothing.
            var ownFolder = options.SimulateMission != null || options.BenchBattleUnits != null || options.BenchWorldMapFlags != null;
            // Stays null only for a simulation or one of the two benchmarks above started without
            // a data folder, and then no lock is taken. A folder named on the command line is
            // locked in every mode.
            var dataFolder = ownFolder ? options.DataDir : options.DataDir ?? DataDirectories.Data;
            // Held until Start returns, so the lock outlives everything Run disposes, including
            // the embedded flag server whose database lies in this folder. When it is null, both
            // state checks below are false and the start goes on.
            using var folderLock = dataFolder != null ? DataFolderLock.Take(dataFolder) : null;
            if (folderLock?.State == DataFolderLockState.InUse)
            {
                var holder = folderLock.Detail != null ? $" ({folderLock.Detail})" : "";
                Console.Error.WriteLine($"Tervalor is already running with the data folder {folderLock.Folder}{holder}. " +
                    "Close that game first, or start this one with another folder (--data-dir DIR).");
                return ExitFolderInUse;
            }
            // Unlike a folder in use, this is only a warning: the chosen mode still runs, but
            // nothing keeps a second game out of the folder.
            if (folderLock?.State == DataFolderLockState.Unavailable)
            {
                Console.Error.WriteLine($"Tervalor: the data folder {folderLock.Folder} cannot be locked ({folderLock.Detail}); " +
                    "do not start a second game on it.");
            }

            if (options.ReportMissions is { } missions) return Report(options, missions.First, missions.Last);
            if (options.SimulateMission is int mission) return Simulate(options, mission);
            if (options.BenchBattleUnits is int units)
            {
                // No log is open yet at this point, so a missing display is reported on the error
                // stream alone.
                try
                {
                    return BattleFrameBench.Run(options, units);
                }
                catch (NoDisplayException e)
                {
                    Console.Error.WriteLine($"Tervalor cannot open its window: {e.Message}");
                    return ExitNoDisplay;
                }
            }

            if (options.BenchWorldMapFlags is int flags)
            {
                try
                {
                    return WorldMapFrameBench.Run(options, flags);
                }
                catch (NoDisplayException e)
                {
                    Console.Error.WriteLine($"Tervalor cannot open its window: {e.Message}");
                    return ExitNoDisplay;
                }
            }

            // Declared outside the try so that it is still open in the catch blocks below. They
            // run after Run has unwound, so its window, host and flag server are already disposed
            // when a crash report is written.
            using var log = DesktopLog.Open();
            if (log.FilePath != null) log.Info($"Log file: {log.FilePath}");
            try
            {
                return Run(options, log, dataFolder ?? DataDirectories.Data);
            }
            catch (UnknownSceneException e)
            {
                log.Error($"Tervalor: {e.Message}");
                return ExitUsage;
            }
            catch (NoDisplayException e)
            {
                log.Error($"Tervalor cannot open its window: {e.Message}");
                return ExitNoDisplay;
            }
            catch (Exception e)
            {
                // The loop's own surrender after too many failed frames in a row also lands here;
                // printing the whole exception keeps the last frame's error, which it carries as
                // the inner exception.
                log.Error($"Unrecoverable error: {e}");
                var report = log.WriteCrashReport(e, args);
                Console.Error.WriteLine(report != null
                    ? $"Tervalor stopped after an error. A crash report was written to {report}"
                    : "Tervalor stopped after an error, and the crash report could not be written.");
                return ExitCrash;
            }
        }

        /// <summary>A headless battle: one line on the standard output, the battle's log in the log folder.</summary>
        private static int Simulate(DesktopOptions options, int mission)
        {
            try
            {
                var result = BattleSimulator.Run(new SimulationOptions
                {
                    Mission = mission,
                    Seed = options.Seed ?? SimulationOptions.DefaultSeed,
                    DataDirectory = options.DataDir,
                    AssetsRoot = AssetRoot.Locate(),
                    LogDirectory = DataDirectories.Logs,
                    TimeLimit = options.SimulateTimeLimit,
                    Speed = options.SimulateSpeed,
                });
                Console.WriteLine(result.Line);
                return result.Outcome == SimulationOutcome.Timeout ? ExitNoResult : ExitOk;
            }
            catch (Exception e)
            {
                // The log is opened only on failure, so a successful simulation creates no run log
                // through DesktopLog.
                using var log = DesktopLog.Open();
                log.Error($"Simulation failed: {e}");
                // Start's arguments are not passed down, so the report gets a rebuilt form:
                // mission 7 is recorded as "--simulate mission=7", without the seed or other
                // options.
                var report = log.WriteCrashReport(e, ["--simulate", $"mission={mission}"]);
                Console.Error.WriteLine(report != null
                    ? $"Tervalor stopped after an error. A crash report was written to {report}"
                    : "Tervalor stopped after an error, and the crash report could not be written.");
                return ExitCrash;
            }
        }

        /// <summary>A balance report: many battles at once, a progress bar, and the report's folder.</summary>
        private static int Report(DesktopOptions options, int first, int last)
        {
            try
            {
                // A policy name that Named does not know falls back to Balanced without a message,
                // and the worker count defaults to the number of processors.
                var report = new ReportOptions
                {
                    FirstMission = first,
                    LastMission = last,
                    Seeds = options.ReportSeeds,
                    Policy = PlayerPolicy.Named(options.ReportPolicy) ?? PlayerPolicy.Balanced,
                    Workers = options.ReportThreads ?? Environment.ProcessorCount,
                    AssetsRoot = AssetRoot.Locate(),
                    TimeLimit = options.SimulateTimeLimit,
                };
                return ReportCommand.Run(report, options.ReportDir!, Console.Out, Console.Error);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Tervalor: the report cannot be written to {options.ReportDir}: {e.Message}");
                return ExitUsage;
            }
            catch (Exception e)
            {
                using var log = DesktopLog.Open();
                log.Error($"Balance report failed: {e}");
                var crash = log.WriteCrashReport(e, ["--simulate", $"missions={first}-{last}"]);
                Console.Error.WriteLine(crash != null
                    ? $"Tervalor stopped after an error. A crash report was written to {crash}"
                    : "Tervalor stopped after an error, and the crash report could not be written.");
                return ExitCrash;
            }
        }

        private static int Run(DesktopOptions options, DesktopLog log, string dataFolder)
        {
            var assets = AssetRoot.Locate();
            log.Info($"Assets: {assets}");
            var windowOptions = new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen == true,
            };
            // The using declarations in this method are disposed in reverse order: flag server,
            // signal handlers, host, then this backend. The window therefore outlives all that may
            // still use it.
            using var backend = new RaylibBackend(windowOptions, assets, log);
            using var host = new Host(new HostOptions
            {
                Backend = backend,
                AssetsRoot = assets,
                DataDirectory = options.DataDir,
                Seed = options.Seed,
            });
            host.Log.AddSink(log);
            backend.UseLog(host.Log);

            BackendShowcase.ExtraSprites = options.BenchSprites ?? 0;
            var overrides = options.FlagServerUrl != null
                ? new Dictionary<string, string> { [BuildSettings.FlagServerUrlKey] = options.FlagServerUrl }
                : null;
            // A non-null FrameTimes is what makes the loop record each frame, so ordinary play
            // collects nothing.
            var times = options.BenchSprites != null ? new FrameTimes() : null;
            // A sprite benchmark without a quit time ends after 8 seconds; one given 3 keeps 3.
            // The change is made on a copy, so options itself still shows what was asked for.
            var loopOptions = options.BenchSprites != null && options.QuitAfter == null ? options with { QuitAfter = 8 } : options;
            var memory = options.BenchSprites == null ? new WindowMemory(host.Store) : null;
            // Created before the signal handlers and the game's quit callback, because they all
            // capture it to request the end.
            var loop = new DesktopLoop(host, backend, loopOptions, log) { Times = times, Memory = memory };
            // SIGTERM (a logout, a shutdown, kill) and Ctrl+C quit as the game's own quit does: the frame ends, then
            // the flag server stops and the window closes as the program unwinds, with the store saved as always.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnSignal(context, loop, log));
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnSignal(context, loop, log));

            var settings = BuildSettings.Load(assets, overrides: overrides, warn: host.Log.Warning);
            // The frame benchmark measures drawing alone; everything else gets the world map's server.
            using var flagServer = options.BenchSprites == null ? FlagServerLink.Open(settings, dataFolder, assets, log) : null;
            var scene = SceneCatalog.Register(host, backend, options, () => loop.QuitRequested = true, settings, flagServer?.Client,
                log.Directory);

            // The window opens as the last run left it, unless the command line says otherwise.
            if (memory != null) backend.WindowOptions = memory.Restore(windowOptions, options);
            // Window options are settled before this call, and the start-up and first scene after
            // it rely on an open window.
            backend.Open();
            // 0 removes the cap; otherwise raylib's wait inside the frame would be counted in the
            // benchmark's frame times.
            backend.TargetFrameRate = options.BenchSprites != null ? 0 : GameFrameRate;
            if (options.BenchSprites == null) GameWiring.BeforeFirstScene(host);
            host.Scenes.LoadNow(scene);
            loop.Run();
            // The loop looks only about once a second, so a window moved half a second after the
            // last look would otherwise be forgotten. This must run while the backend is still
            // open.
            memory?.Remember(backend.Window);
            if (times != null) Bench.Report(times, options, backend, log);
            return ExitOk;
        }

        private static void QuitOnSignal(PosixSignalContext context, DesktopLoop loop, DesktopLog log)
        {
            // Cancels the runtime's default handling, which would end the process before the using
            // declarations could unwind.
            context.Cancel = true;
            // A repeated signal, or one that arrives after the game has asked to quit, is
            // swallowed without a second log line.
            if (loop.QuitRequested) return;
            log.Info($"Quitting on {context.Signal}");
            loop.QuitRequested = true;
        }
    }
}
