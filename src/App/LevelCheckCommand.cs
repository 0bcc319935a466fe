using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Content;
using Engine;
using Game.Tools;

namespace App;

/// <summary>
/// --check-levels: headless, the autopilot drives every level that has a level file with every car
/// (or the cars of --check-vehicles), each drive on a fresh game and fresh saves, and one line per level
/// says how it went. The drives are shared out among a few processes of this program driving at once
/// (--check-workers; 1 drives them all in this process); each reports its drives back as they end.
/// The exit code is 0 when every level passes, 1 when one misses.
/// </summary>
static class LevelCheckCommand
{
    /// <summary>How a worker's line with one finished drive starts.</summary>
    const string RunLine = "level-check-run: ";

    public static int Run(Options o)
    {
        var temp = Path.GetTempPath();
        AutopilotCopies.RemoveLeftovers(temp);
        // a worker of a parallel check: its drives, each reported as one line for the check that started it
        if (o.CheckDrives != null) return Drive(o, o.CheckDrives, r => Console.WriteLine(RunLine + Write(r)), out _);

        int workers = o.CheckWorkers > 0 ? o.CheckWorkers : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var results = new List<LevelCheckRun>();
        int rc;
        List<(int mode, int level, int vehicle)> plan;
        if (workers == 1) rc = Drive(o, null, results.Add, out plan);
        else
        {
            rc = Drive(o, null, results.Add, out plan, planOnly: true);
            if (rc == 0 && plan != null) rc = InWorkers(o, plan, workers, results);
        }
        if (rc != 0) return rc;
        // a worker is handed its drives one by one and cannot know whether the check takes every car: this process knows
        bool everyCar = o.CheckVehicles is not { Length: > 0 };
        foreach (var r in results) r.everyCar = everyCar;

        // one line per level, in the order of the plan
        int missed = 0, levels = 0;
        var order = (plan ?? new()).Select((d, i) => (d, i)).ToDictionary(p => p.d, p => p.i);
        foreach (var level in results.OrderBy(r => order.GetValueOrDefault((r.mode, r.level, r.vehicle), int.MaxValue))
                                     .GroupBy(r => (r.mode, r.level)))
        {
            var (line, misses) = LevelCheckReport.Level(level.ToList());
            levels++;
            if (misses.Count > 0) missed++;
            Console.WriteLine(line);
        }
        Console.WriteLine(missed == 0 ? $"every level passes ({levels} levels)" : $"{missed} of {levels} levels miss");
        return missed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Makes <paramref name="drives"/> (null: plans them all and, unless <paramref name="planOnly"/>,
    /// drives them) in this process, each on a game of its own started afresh on fresh saves, so that
    /// a drive goes the same way whichever drives came before it. 0 when the game ran to the end.
    /// </summary>
    static int Drive(Options o, List<(int mode, int level, int vehicle)> drives, Action<LevelCheckRun> onRun,
                     out List<(int mode, int level, int vehicle)> plan, bool planOnly = false)
    {
        plan = drives;
        for (int next = 0; plan == null || next < plan.Count; next++)
        {
            var drive = plan?[next];
            bool over = FreshGameDrive(o, "LevelCheck", drive, check =>
            {
                check.vehicles = o.CheckVehicles ?? Array.Empty<int>();
                check.maxDrives = planOnly ? 0 : 1;
            }, out int rc, out var result, out var planned);
            if (!over)
            {
                Console.WriteLine("level check not finished (the game stopped first)");
                return rc != 0 ? rc : 2;
            }
            plan ??= planned;
            if (planOnly) return 0;
            if (result == null) break; // nothing to drive
            onRun(result);
        }
        return 0;
    }

    /// <summary>
    /// One drive of the level check (or, with <paramref name="drive"/> null, its plan and the first drive
    /// of it) on a game of its own, started afresh on fresh saves in a temporary folder that goes
    /// afterwards; <paramref name="setup"/> sets what differs from the check's defaults. True when the
    /// check came to its end; <paramref name="rc"/> is the game's exit code.
    /// </summary>
    internal static bool FreshGameDrive(Options o, string name, (int mode, int level, int vehicle)? drive, Action<LevelCheck> setup,
                                        out int rc, out LevelCheckRun result, out List<(int mode, int level, int vehicle)> planned)
    {
        LevelCheckRun found = null;
        List<(int mode, int level, int vehicle)> all = null;
        bool over = false;
        var dir = Path.Combine(Path.GetTempPath(), AutopilotCopies.NewFolderName());
        Directory.CreateDirectory(dir);
        var boot = Program.BootOptionsFor(o, headless: true);
        boot.DataDir = dir;
        boot.EchoLog = false;
        boot.LogListener = (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
        boot.BeforeFirstScene = () =>
        {
            if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
            Game.Services.GameServicesController.AdsOffForRun = true;
            var check = new GameObject(name).AddComponent<LevelCheck>();
            check.modes = o.CheckModes ?? Array.Empty<int>();
            check.drives = drive is { } d ? new() { d } : null;
            check.maxDrives = 1;
            check.timeLimit = o.CheckSeconds;
            check.onPlanned = p => all = p;
            check.onRun = r => found = r;
            check.onDone = () => over = true;
            setup(check);
        };
        try { rc = Program.RunHeadless(o, boot, () => over); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        result = found;
        planned = all;
        return over;
    }

    /// <summary>Shares <paramref name="plan"/> out among <paramref name="workers"/> processes of this program and gathers their drives.</summary>
    static int InWorkers(Options o, List<(int mode, int level, int vehicle)> plan, int workers, List<LevelCheckRun> results)
    {
        workers = Math.Min(workers, plan.Count);
        if (workers == 0) return 0;
        var procs = new List<Process>();
        var reading = new List<Task>();
        var gathered = new List<LevelCheckRun>();
        bool broken = false;
        for (int w = 0; w < workers; w++)
        {
            // every n-th drive, so each worker gets its share of the long levels and of the short ones
            var share = plan.Where((_, i) => i % workers == w).ToList();
            var psi = SelfProcess.Command();
            if (psi == null) { Console.Error.WriteLine("Stuntline: the level check cannot start this program again; driving in this process."); return Fallback(); }
            psi.ArgumentList.Add("--check-levels");
            psi.ArgumentList.Add("--check-seconds");
            psi.ArgumentList.Add(o.CheckSeconds.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("--check-drives");
            psi.ArgumentList.Add(string.Join(",", share.Select(d => $"{d.mode}:{d.level}:{d.vehicle}")));
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            Process p;
            try { p = Process.Start(psi); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Console.Error.WriteLine($"Stuntline: the level check cannot start a worker ({e.Message}); driving in this process.");
                foreach (var started in procs) { try { started.Kill(); } catch (InvalidOperationException) { } }
                return Fallback();
            }
            procs.Add(p);
            reading.Add(Task.Run(() =>
            {
                string line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith(RunLine, StringComparison.Ordinal)) continue;
                    var run = Read(line[RunLine.Length..]);
                    if (run == null) { broken = true; continue; }
                    lock (gathered) gathered.Add(run);
                }
            }));
            reading.Add(Task.Run(() =>
            {
                string line;
                while ((line = p.StandardError.ReadLine()) != null) lock (gathered) Console.Error.WriteLine(line);
            }));
        }
        Task.WaitAll(reading.ToArray());
        int rc = 0;
        foreach (var p in procs)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) rc = p.ExitCode;
            p.Dispose();
        }
        results.AddRange(gathered);
        if (broken || gathered.Count < plan.Count)
        {
            Console.WriteLine($"level check not finished ({gathered.Count} of {plan.Count} drives came back)");
            return rc != 0 ? rc : 2;
        }
        return rc;

        int Fallback() => Drive(o, plan, results.Add, out _);
    }

    // ---- a drive as one line of JSON ----

    internal static string Write(LevelCheckRun r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("mode", r.mode); w.WriteNumber("level", r.level); w.WriteNumber("vehicle", r.vehicle);
            if (r.outcome is bool b) w.WriteBoolean("outcome", b); else w.WriteNull("outcome");
            w.WriteNumber("seconds", r.seconds);
            w.WriteNumber("resets", r.resets);
            Floats(w, "saves", r.saves);
            if (float.IsFinite(r.firstEvent)) w.WriteNumber("firstEvent", r.firstEvent); else w.WriteNull("firstEvent");
            w.WriteString("firstEventWhat", r.firstEventWhat ?? "");
            Floats(w, "resetsAt", r.resetsAt);
            w.WriteNumber("endedAt", r.endedAt);
            w.WriteNumber("hundredths", r.hundredths);
            if (r.authorTime is int author) w.WriteNumber("authorTime", author); else w.WriteNull("authorTime");
            w.WriteBoolean("everyCar", r.everyCar);
            if (r.error != null) w.WriteString("error", r.error); else w.WriteNull("error");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());

        static void Floats(Utf8JsonWriter w, string name, List<float> values)
        {
            w.WriteStartArray(name);
            foreach (var v in values) w.WriteNumberValue(v);
            w.WriteEndArray();
        }
    }

    /// <summary>The drive <see cref="Write"/> wrote, or null when the line is not one.</summary>
    internal static LevelCheckRun Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var e = doc.RootElement;
            var r = new LevelCheckRun
            {
                mode = e.GetProperty("mode").GetInt32(),
                level = e.GetProperty("level").GetInt32(),
                vehicle = e.GetProperty("vehicle").GetInt32(),
                outcome = e.GetProperty("outcome").ValueKind == JsonValueKind.Null ? null : e.GetProperty("outcome").GetBoolean(),
                seconds = e.GetProperty("seconds").GetSingle(),
                resets = e.GetProperty("resets").GetInt32(),
                firstEvent = e.GetProperty("firstEvent").ValueKind == JsonValueKind.Null ? float.PositiveInfinity : e.GetProperty("firstEvent").GetSingle(),
                firstEventWhat = e.GetProperty("firstEventWhat").GetString() ?? "",
                endedAt = e.GetProperty("endedAt").GetSingle(),
                hundredths = e.GetProperty("hundredths").GetInt32(),
                authorTime = e.GetProperty("authorTime").ValueKind == JsonValueKind.Null ? null : e.GetProperty("authorTime").GetInt32(),
                everyCar = e.GetProperty("everyCar").GetBoolean(),
                error = e.GetProperty("error").GetString(),
            };
            foreach (var v in e.GetProperty("saves").EnumerateArray()) r.saves.Add(v.GetSingle());
            foreach (var v in e.GetProperty("resetsAt").EnumerateArray()) r.resetsAt.Add(v.GetSingle());
            return r;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
