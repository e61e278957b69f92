/*
 * Tests that a killed process neither loses nor tears saved data, with one program playing two
 * roles. The parent role, in Run, starts this same assembly again as the writer, reads the numbers
 * it prints, kills it and has Verify open the files it left. The data folder is carried from one
 * kill to the next, so a later writer counts on from the numbers already held there. Run keeps the
 * highest numbers printed and seen as floors for the next check, and the first failing kill ends
 * the run with the folder left as it was.
 */
using System.Diagnostics;
using System.Globalization;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.DataCheck;

/// <summary>
/// Kills a process that writes the preferences and the save record, again and again (SIGKILL: nothing is flushed,
/// no handler runs), at random moments and at each stage of a write, and checks after every kill that both files
/// hold the last or a newer state, whole: nothing the player earned is lost, nothing is damaged.
/// </summary>
public static class KillCheck
{
    /// <summary>
    /// The writer compares these names exactly with the stage DurableFile reports. A name that
    /// never comes up would never print "stopped", and RunAndKill would go on reading numbers.
    /// </summary>
    public static readonly string[] Stages = ["half-written", "before-flush", "before-rename", "before-folder-sync"];

    public const string Usage = """
        RampRider.DataCheck [--kills N] [--aimed M] [--seed S] [--dir DIR]
          --kills N    random kills (default 400)
          --aimed M    kills at each stage of a write (half written, before the flush, the rename and the folder sync; default 24)
          --seed S     seed of the random moments (default 1)
          --dir DIR    data folder to use (default: a new temporary one, removed after a clean run)
        RampRider.DataCheck writer DIR [STAGE WRITE]   the process that is killed
        """;

    public static int Main(string[] args)
    {
        // Entry point of the child process. A stage counts only together with its write number, so
        // with three arguments the writer runs without a stop.
        if (args.Length >= 2 && args[0] == "writer")
            return Writer.Run(args[1], args.Length >= 4 ? args[2] : null, args.Length >= 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0);
        int kills = 400, aimed = 24, seed = 1;
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the value after an option and moves i past it. At the end of the arguments it
            // gives null, which fails the tests below and so leads to the usage text.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool ok = args[i] switch
            {
                "--kills" => int.TryParse(Next(), out kills) && kills >= 0,
                "--aimed" => int.TryParse(Next(), out aimed) && aimed >= 0,
                "--seed" => int.TryParse(Next(), out seed),
                "--dir" => (dir = Next()) != null,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var result = Run(kills, aimed, seed, dir, Console.Out);
        return result.Failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Kills counts the kills that were checked, from both the random and the aimed phase; an empty
    /// Failures means a clean run.
    /// </summary>
    public sealed record Result(int Kills, IReadOnlyList<string> Failures);

    /// <summary>Runs the check; every broken promise is one line in the result's failures.</summary>
    public static Result Run(int randomKills, int aimedPerStage, int seed, string? dir, TextWriter report)
    {
        // Remembered before dir is filled in, because only a folder made here may be deleted at
        // the end.
        bool ownDir = dir == null;
        dir ??= Path.Combine(Path.GetTempPath(), "rr-killcheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var failures = new List<string>();
        // The seed repeats the chosen line counts, delays and write numbers, but not the exact
        // instant at which a kill lands.
        var random = new Random(seed);
        int kills = 0;
        // A number is printed once both files hold it; neither file may ever go back behind what it was seen to hold.
        int printedMax = 0, prefsSeen = 0, saveSeen = 0;

        // Checks the files against floors from earlier kills, then raises the floors. If 12 was
        // printed but the preferences already held 13, the next check asks for at least 13 there
        // and still only 12 in the save record.
        void Check(string what, int printed)
        {
            kills++;
            printedMax = Math.Max(printedMax, printed);
            var problems = Verify(dir, Math.Max(printedMax, prefsSeen), Math.Max(printedMax, saveSeen), out int prefsHeld, out int saveHeld);
            foreach (var f in problems) failures.Add($"{what}: {f}");
            prefsSeen = Math.Max(prefsSeen, prefsHeld);
            saveSeen = Math.Max(saveSeen, saveHeld);
        }

        for (int k = 0; k < randomKills && failures.Count == 0; k++)
        {
            // Gives 1 to 5 printed numbers, then 0 to 39 ms of further writing before the kill.
            int lines = random.Next(1, 6);
            int extraMs = random.Next(0, 40);
            int printed = RunAndKill(dir, lines, extraMs, null, 0);
            Check($"random kill {k + 1} (after {lines} writes and {extraMs} ms)", printed);
        }
        foreach (var stage in Stages)
        {
            for (int k = 0; k < aimedPerStage && failures.Count == 0; k++)
            {
                // Writes alternate between the preferences, the backup and the save file; a random write number aims at each.
                int write = random.Next(1, 4);
                // The line limit is out of reach because "stopped" ends the reading. With write 2
                // the writer finishes and prints round 1, then blocks when it next reaches the
                // stage; with write 1 it prints nothing, 0 comes back, and printedMax keeps its
                // earlier value.
                int printed = RunAndKill(dir, int.MaxValue, 0, stage, write);
                Check($"kill {k + 1} at '{stage}' of write {write}", printed);
            }
        }
        report.WriteLine(failures.Count == 0
            ? $"{kills} kills ({randomKills} at random moments, {aimedPerStage} at each of {Stages.Length} stages of a write): the preferences and the save record always held the last or a newer state, whole."
            : $"{failures.Count} broken after {kills} kills; data folder kept at {dir}:\n  " + string.Join("\n  ", failures));
        if (failures.Count == 0 && ownDir)
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return new Result(kills, failures);
    }

    /// <summary>What a fresh start finds in <paramref name="dir"/>: every broken promise, and the numbers the two files hold.</summary>
    private static List<string> Verify(string dir, int prefsAtLeast, int saveAtLeast, out int prefsHeld, out int saveHeld)
    {
        var problems = new List<string>();
        prefsHeld = 0;
        saveHeld = 0;
        // Set up before the files are opened, so that warnings logged while they load can be
        // counted as problems below.
        using var log = new LogCapture();
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            var prefs = new PreferenceStore(Path.Combine(dir, "preferences.json"));
            int counter = prefs.GetInt(Writer.CounterKey);
            // A newer number passes, since a kill can fall after the write and before the print:
            // with a floor of 12, 13 is fine and 11 is reported.
            if (counter < prefsAtLeast) problems.Add($"preferences hold {counter}, older than the {prefsAtLeast} already written");
            // The payload is computed again from the counter, so a file mixing two writes is
            // caught even if it still parses.
            if (prefs.GetString(Writer.PayloadKey) != Writer.Payload(counter)) problems.Add($"the preferences' payload does not belong to {counter}");

            var save = Path.Combine(dir, GameConstants_Quillon.SaveFileName);
            if (!GameDataFile.TryDecode(File.ReadAllBytes(save), out var data, out var error)) problems.Add($"the save record does not read: {error}");
            else
            {
                if (data.miniMoregamesVersion < saveAtLeast) problems.Add($"the save record holds {data.miniMoregamesVersion}, older than the {saveAtLeast} already written");
                saveHeld = data.miniMoregamesVersion;
                // Number 0 is skipped because the writer's first list belongs to 1 or more. Number
                // 8 must come with 1 + 8 % 7 = 2 entries, and a null list counts as empty, which
                // never matches.
                if (data.miniMoregamesVersion > 0 && !Writer.Games(data.miniMoregamesVersion).SequenceEqual(data.miniMoregames ?? []))
                    problems.Add($"the save record's list does not belong to {data.miniMoregamesVersion}");
            }
            var backup = save + ".bak";
            // The backup may be absent and may hold an older number; it only has to decode.
            if (File.Exists(backup) && !GameDataFile.TryDecode(File.ReadAllBytes(backup), out _, out var backupError))
                problems.Add($"the backup does not read: {backupError}");
            foreach (var line in log.Lines.Where(l => l.Level >= LogLevel.Warning)) problems.Add("logged: " + line.Text);
            foreach (var aside in Directory.GetFiles(dir, "*.damaged-*")) problems.Add("set aside: " + Path.GetFileName(aside));
            // Set last, so an I/O error in the steps above leaves 0, and Check's maximum then
            // keeps the earlier floor.
            prefsHeld = counter;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing save file also ends up here, as one reported problem, and the checks after
            // the failing step are skipped.
            problems.Add($"{ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
        return problems;
    }

    /// <summary>Starts a writer, lets it print <paramref name="lines"/> numbers (or "stopped"), waits <paramref name="extraMs"/>, kills it; returns the last number.</summary>
    private static int RunAndKill(string dir, int lines, int extraMs, string? stage, int write)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(KillCheck).Assembly.Location);
        psi.ArgumentList.Add("writer");
        psi.ArgumentList.Add(dir);
        if (stage != null)
        {
            psi.ArgumentList.Add(stage);
            psi.ArgumentList.Add(write.ToString(CultureInfo.InvariantCulture));
        }
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
        // Error output is read and dropped; left unread, a full pipe could block the writer.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        int last = 0;
        try
        {
            for (int i = 0; i < lines; i++)
            {
                var read = child.StandardOutput.ReadLineAsync();
                // The wait is bounded so that a hung writer raises an error instead of stalling
                // the whole run.
                if (!read.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the writer printed nothing for a minute");
                var line = read.Result;
                if (line == null) throw new InvalidOperationException("the writer ended by itself");
                if (line == "stopped") break;
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }
            // The writer keeps working during this pause, and what it prints now is not read, so
            // the returned number is a lower bound on what it finished.
            if (extraMs > 0) Thread.Sleep(extraMs);
        }
        finally
        {
            // Runs after a timeout or parse error too, so no writer is left behind. Waiting for
            // the exit keeps Verify from reading while the child may still be writing.
            if (!child.HasExited) child.Kill();
            child.WaitForExit(10_000);
        }
        return last;
    }

    /// <summary>
    /// The child is started as "dotnet exec", so the dotnet program itself is needed. When this
    /// process runs under another executable, the path comes from the environment variable, or else
    /// "dotnet" is looked up on the search path.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return host;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
