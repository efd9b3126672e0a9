/*
 * Starts the game again and again on one data folder, cuts each run short, and compares what the
 * game printed with what its profile file holds. Main reads the options, empties the data folder
 * and hands over to Harness. For each trial Start runs the process, Read turns its output lines
 * into an Outcome, and Check judges that Outcome against the file. Check returns the gold found in
 * the file, which Run passes to the next trial as the expected start, so trials must run in order
 * and never side by side on one folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Mirovale.Game;

namespace Mirovale.Tools.KillHarness;

/// <summary>
/// Kill-and-restart harness: runs the real executable headless on a data folder with the save drill on
/// (--save-every N), stops it with a signal at a random moment, and checks the profile file before the
/// next start: it must be whole and hold the last save the game announced or the one it was writing.
/// Every restart must read that same profile. After the last trial a clean run checks that no
/// temporary file is left.
/// </summary>
public static class Program
{
    private sealed class Options
    {
        public int Trials = 1000;
        public string Signal = "KILL";
        /// <summary>
        /// Used twice: the game gets it as the number of frames between saves, and Check takes it
        /// as the gold added from one save to the next.
        /// </summary>
        public int SaveEvery = 3;
        public int MaxDelayMs = 2000;
        /// <summary>
        /// The same seed repeats the same delays, though not the exact point the game has reached
        /// when the signal lands.
        /// </summary>
        public int Seed = 1;
        public string? Exe;
        public string? Data;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, so SIGTERM needs this direct call. It ties the harness
    /// to systems that have libc.
    /// </summary>
    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public static int Main(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: with "--trials 50"
            // at 0 and 1, i becomes 1 here and 2 for the next option. When the value is missing i
            // has not moved, so the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--trials": o.Trials = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--signal": o.Signal = Next().ToUpperInvariant(); break;
                case "--save-every": o.SaveEvery = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--max-delay-ms": o.MaxDelayMs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--exe": o.Exe = Next(); break;
                case "--data-dir": o.Data = Next(); break;
                default:
                    Console.Error.WriteLine("usage: KillHarness [--trials N] [--signal KILL|TERM] [--save-every N] [--max-delay-ms MS] [--seed N] [--exe Mirovale.dll] [--data-dir DIR]");
                    return 2;
            }
        }
        if (o.Signal is not ("KILL" or "TERM")) { Console.Error.WriteLine("--signal is KILL or TERM"); return 2; }
        o.Exe ??= FindExecutable();
        if (o.Exe is null || !File.Exists(o.Exe)) { Console.Error.WriteLine("build the game first (dotnet build -c Release src/Mirovale) or give --exe"); return 2; }
        o.Data ??= Path.Combine(Path.GetTempPath(), "mirovale-killharness-" + Environment.ProcessId);
        // Anything already in the folder is deleted, also when it was named with --data-dir. The
        // first trial relies on this, as it expects no profile to exist.
        if (Directory.Exists(o.Data)) Directory.Delete(o.Data, recursive: true);
        Directory.CreateDirectory(o.Data);
        Console.WriteLine($"kill harness: {o.Trials} trials, SIG{o.Signal}, saves every {o.SaveEvery} frames, signal within {o.MaxDelayMs} ms of start, data {o.Data}");
        return new Harness(o).Run();
    }

    /// <summary>
    /// Walks up from the harness's own folder to one that holds the solution file and prefers a
    /// Release build to a Debug one. The framework folder is part of the path, so it must follow a
    /// change of target framework. Returns null when the root is reached without a find.
    /// </summary>
    private static string? FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Mirovale.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "Mirovale", "bin", config, "net10.0", "Mirovale.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        return null;
    }

    /// <summary>
    /// What one run announced on its output. A null gold value means that line was never seen,
    /// which Check uses to tell how far the run got.
    /// </summary>
    private sealed class Outcome
    {
        public int? StartGold;
        public int? LastSaved;
        public int? QuitGold;
        public readonly List<string> Errors = new();
        public int ExitCode;
    }

    private sealed class Harness(Options o)
    {
        private readonly System.Random _random = new System.Random(o.Seed);
        private string SaveFile => Path.Combine(o.Data!, "save", "playerDM1");
        /// <summary>
        /// Sorted by ordinal so that the summary lists its entries in the same order each time.
        /// </summary>
        private readonly SortedDictionary<string, int> _tally = new(StringComparer.Ordinal);
        private readonly List<string> _failures = new();

        private void Count(string what) => _tally[what] = _tally.GetValueOrDefault(what) + 1;

        public int Run()
        {
            int? expected = null; // gold the file holds now (null: no file yet)
            for (int t = 1; t <= o.Trials; t++)
            {
                // The upper bound of Next is exclusive, hence the + 1: with 2000 the delay is 0 to
                // 2000 ms.
                var run = Start(TimeSpan.FromMilliseconds(_random.Next(o.MaxDelayMs + 1)), stopAfter: true);
                // The next trial is measured against what the file really holds, so one bad save
                // is not reported again by all later trials.
                expected = Check(t, run, expected);
                if (t % 50 == 0) Console.WriteLine($"  {t} trials: {Summary()}");
            }
            // A last, clean run: it must read the last profile, and leave no temporary file behind.
            var last = Start(TimeSpan.Zero, stopAfter: false);
            if (last.StartGold != expected) Fail($"final run: started from gold {last.StartGold}, the file held {expected}");
            var stale = Directory.GetFiles(o.Data!, "*.tmp", SearchOption.AllDirectories);
            var aside = Directory.GetFileSystemEntries(Path.Combine(o.Data!, "save"), "playerDM1.corrupt-*");
            Console.WriteLine($"result: {o.Trials} trials with SIG{o.Signal}: {Summary()}");
            Console.WriteLine($"result: torn or lost profiles: {_failures.Count}; files kept aside: {aside.Length}; stale temporary files after the last restart: {stale.Length}");
            foreach (var f in _failures.Take(20)) Console.WriteLine("  " + f);
            // Success needs all three to be zero; a profile set aside as corrupt fails the whole
            // run even if no single trial failed.
            return _failures.Count == 0 && stale.Length == 0 && aside.Length == 0 ? 0 : 1;
        }

        private string Summary() => string.Join(", ", _tally.Select(kv => $"{kv.Key} {kv.Value}"));

        /// <summary>
        /// One trial can fail several checks, so this counts failures and not failed trials.
        /// </summary>
        private void Fail(string why) { _failures.Add(why); Count("FAILED"); }

        /// <summary>
        /// Runs the game once and returns what it printed. With stopAfter the frame limit is far
        /// too high to be reached, so the signal ends the run; without it the game ends by itself
        /// after 30 frames and delay is not used.
        /// </summary>
        private Outcome Start(TimeSpan delay, bool stopAfter)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(o.Exe!);
            foreach (var a in new[] { "--headless", "--data-dir", o.Data!, "--save-every", o.SaveEvery.ToString(CultureInfo.InvariantCulture),
                         "--frames", stopAfter ? "2000000000" : "30" })
                psi.ArgumentList.Add(a);
            psi.Environment["MIROVALE_AUDIO"] = "null";
            var run = new Outcome();
            using var p = new Process { StartInfo = psi };
            // The handlers are attached before the process starts so that no line is missed.
            // Output and error lines arrive on background threads, possibly at once, which is why
            // Read locks the Outcome.
            p.OutputDataReceived += (_, e) => Read(run, e.Data);
            p.ErrorDataReceived += (_, e) => Read(run, e.Data);
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (stopAfter)
            {
                // WaitForExit returns false while the game is still running after the delay, and
                // only then is the signal sent. 9 is SIGKILL and 15 is SIGTERM.
                if (!p.WaitForExit(delay)) Kill(p.Id, o.Signal == "KILL" ? 9 : 15);
            }
            if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); Fail("the game did not stop within a minute"); }
            // The overload with a time limit can return before the last lines have been handled.
            // Without this call LastSaved could be too old, and a good file would look wrong.
            p.WaitForExit(); // all output read
            run.ExitCode = p.ExitCode;
            return run;
        }

        private static void Read(Outcome run, string? line)
        {
            // A null line marks the end of the stream.
            if (line is null) return;
            lock (run)
            {
                // Each new line overwrites the value, so the newest announced save remains. The
                // error about a missing save file is let through, as it is expected while no
                // profile exists.
                if (After(line, "save drill: saved gold ") is { } saved) run.LastSaved = saved;
                else if (After(line, "save drill: starting from gold ") is { } start) run.StartGold = start;
                else if (After(line, "save drill: quitting with gold ") is { } quit) run.QuitGold = quit;
                else if (line.StartsWith("[error]", StringComparison.Ordinal) && !line.Contains("Save file not found", StringComparison.Ordinal)) run.Errors.Add(line);
            }
        }

        /// <summary>
        /// Reads the digits right after the marker: "save drill: saved gold 12" gives 12. Returns
        /// null when the marker is absent, no digit follows it, or the number does not fit an int.
        /// </summary>
        private static int? After(string line, string marker)
        {
            int i = line.IndexOf(marker, StringComparison.Ordinal);
            if (i < 0) return null;
            var rest = line.AsSpan(i + marker.Length);
            int end = 0;
            while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
            return int.TryParse(rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
        }

        // Returns the gold the file holds now.
        private int? Check(int trial, Outcome run, int? before)
        {
            foreach (var e in run.Errors) Fail($"trial {trial}: the game logged {e}");
            // With no file the game has to start from 0. A run stopped before it printed its start
            // is not checked here.
            if (run.StartGold is { } start && start != (before ?? 0))
                Fail($"trial {trial}: the game started from gold {start}, the file held {before?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}");

            int? inFile = null;
            if (File.Exists(SaveFile))
            {
                try
                {
                    var warnings = new List<string>();
                    inFile = SaveSystem.ReadProfile(File.ReadAllText(SaveFile), warnings).Gold;
                    // A file that can be read only with repairs counts as torn, but its gold is
                    // kept for the checks below.
                    if (warnings.Count > 0) { Fail($"trial {trial}: the file needed repairs: {string.Join("; ", warnings)}"); Count("torn"); }
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
                {
                    Fail($"trial {trial}: torn file ({e.Message})");
                    Count("torn");
                    // Removing the torn file and returning null lets the next trial begin as if no
                    // profile had ever been saved, so it expects gold 0.
                    File.Delete(SaveFile);
                    return null;
                }
            }
            // Only tallied, not a failure: a stop in mid-write may leave such a file, and the
            // clean run at the end decides whether they get removed.
            if (Directory.GetFiles(Path.Combine(o.Data!, "save"), ".*.tmp").Length > 0 || Directory.GetFiles(o.Data!, ".*.tmp").Length > 0)
                Count("temporary file left by the stop (removed at the next start)");

            // If the run finished no save, the file should still hold what it held before the run.
            int? announced = run.LastSaved ?? before; // the newest save the game said it finished
            // A run that printed its quit line ended in an orderly way, so the file must hold
            // exactly that gold; the allowance for a save in flight does not apply.
            if (o.Signal == "TERM" && run.QuitGold is { } quit)
            {
                if (inFile == quit) Count("saved on exit");
                else Fail($"trial {trial}: quit with gold {quit} but the file holds {inFile}");
                return inFile;
            }
            // Neither line was printed, so the drill had not been seen to start and the file must
            // be just as before.
            if (run.StartGold is null && run.LastSaved is null)
            {
                if (inFile == before) Count("stopped before the drill began, file unchanged");
                else Fail($"trial {trial}: stopped during start-up, the file changed from {before} to {inFile}");
                return inFile;
            }
            // The stop can fall between putting the new file in place and announcing it. With
            // saves every 3 frames and 12 announced, the file may hold 12 or 15, but 9 means a
            // lost save and 18 is not explained; with nothing announced and no earlier file, the
            // save in flight is 3.
            int inFlight = (announced ?? 0) + o.SaveEvery;
            if (inFile == announced) Count("newest announced save");
            else if (inFile == inFlight) Count("the save in flight (renamed, not yet announced)");
            else Fail($"trial {trial}: the file holds gold {inFile?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}; the last announced save was {announced}");
            // Reached under SIGTERM only when no quit line was seen. It comes on top of the entry
            // above, so the tallies can add up to more than the number of trials.
            if (o.Signal == "TERM") Count("no save on exit (SIGTERM ended the game without its quit step)");
            return inFile;
        }
    }
}
