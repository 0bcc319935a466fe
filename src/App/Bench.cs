using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Content;
using Engine;
using Engine.Physics;
using Engine.RaylibBackend;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Shell;
using Game.Tools;

namespace App;

/// <summary>
/// --bench: measures the game in one run and prints one line per figure, each beside its goal.
/// In the window (1280 x 720, Medium): the start-up, an empty frame, the menu, the longest level
/// driven by the autopilot under a fixed camera path (frame times, draw calls, triangles,
/// allocations and collections), the floor the rasteriser itself sets for that many triangles and
/// calls, the gameplay scene's build, memory over repeated scene loads, and then every shipped
/// level's camera path, sampled along its whole length, for the heaviest view of the game. Then,
/// with no window, the same level driven as fast as the machine goes (simulation speed, physics
/// step), and the cold start of a headless autopilot run as a tool starts it. With --screenshot the
/// drive's middle frame and a frame of each swept level are saved as pictures.
/// Everything runs in temporary data folders: the player's saves are never touched.
/// </summary>
public static class Bench
{
    /// <summary>One measured figure; <see cref="Ratio"/> is against the empty frame where that means something.</summary>
    sealed record Figure(string Name, double Value, string Unit, double? Ratio, string Goal, bool? Met);

    /// <summary>How much of each measurement a run does: the full bench, or a few seconds for tests.</summary>
    sealed record Amounts(int EmptyFrames, int MenuFrames, float DriveSeconds, int PresetFrames, int Loads, int LoadsEarly, float HeadlessLimit, int LevelFrames, int LevelsSwept)
    {
        public static readonly Amounts Full = new(600, 600, 60f, 300, 100, 10, 300f, 150, int.MaxValue);
        public static readonly Amounts Short = new(20, 20, 2f, 20, 4, 2, 8f, 8, 2);
    }

    /// <summary>A shipped level: where it is, its name and the length of its track.</summary>
    sealed record ShippedLevel(int Mode, int Level, string Name, float Length);

    /// <summary>The level the cold headless start is timed on: the master final, the last level of the stunt mode.</summary>
    const string ColdLevelName = "MASTER FINAL";

    const float Dt = 1f / 60f;
    /// <summary>The step the physics goal is measured against.</summary>
    const double StepMs = 20.0;

    static readonly List<Figure> figures = new();
    static readonly List<string> errors = new();

    static TextWriter output = Console.Out;
    static double benchPrepMs;

    /// <summary>Runs the benchmark for <paramref name="o"/> and writes its lines to <paramref name="to"/> (the console by default); 0 when it ran.</summary>
    public static int Run(Options o, TextWriter to = null)
    {
        output = to ?? Console.Out;
        var amounts = o.BenchShort ? Amounts.Short : Amounts.Full;
        figures.Clear();
        errors.Clear();
        // the bench's own choice of level reads every level file before the window opens: the
        // start-up figures leave that time out, as a player's start does not spend it
        long choosing = Stopwatch.GetTimestamp();
        var levels = ShippedLevels();
        var longest = levels.Count > 0 ? levels.MaxBy(l => l.Length) : new ShippedLevel(1, 0, "", 0f);
        int mode = longest.Mode, level = longest.Level;
        benchPrepMs = Stopwatch.GetElapsedTime(choosing).TotalMilliseconds;
        output.WriteLine($"bench: 1280 x 720, quality {QualitySettings.Levels[QualitySettings.DefaultLevel].name}, longest level: mode {mode} level {level} ({longest.Length:0} m), {levels.Count} levels swept");

        int rc = InWindow(o, amounts, longest, levels);
        if (rc != 0) { Console.Error.WriteLine($"Stuntline: the window part of the benchmark stopped (exit {rc})."); return rc; }
        rc = Headless(o, amounts, mode, level);
        if (rc != 0) { Console.Error.WriteLine($"Stuntline: the headless part of the benchmark stopped (exit {rc})."); return rc; }
        var cold = levels.FirstOrDefault(l => l.Name == ColdLevelName) ?? longest;
        ColdHeadless(cold);

        foreach (var f in figures) output.WriteLine(Line(f));
        var missed = figures.Where(f => f.Met == false).Select(f => f.Name).ToList();
        output.WriteLine(missed.Count == 0 ? "bench: all goals met" : $"bench: {missed.Count} goals missed: {string.Join(", ", missed)}");
        foreach (var e in errors.Distinct().Take(10)) Console.Error.WriteLine("[error] " + e);
        if (o.BenchOut != null) WriteJson(o.BenchOut, missed);
        return 0;
    }

    // ---- the window ----

    /// <summary>
    /// The bench plays a player who has answered the privacy question and been asked to rate the
    /// game already, with ads off: it measures and pictures the game, not a dialog over it (the
    /// rating question would otherwise come up at the third level start, in the middle of the sweep).
    /// </summary>
    static void ReturningPlayer()
    {
        if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
        if (!KeyValueStore.HasKey(LevelsManager.RatedKey)) KeyValueStore.SetInt(LevelsManager.RatedKey, 1);
        Game.Services.GameServicesController.AdsOffForRun = true;
    }

    static int InWindow(Options o, Amounts a, ShippedLevel longest, List<ShippedLevel> levels)
    {
        var dir = TempDir("bench");
        try
        {
            var boot = Program.BootOptionsFor(new Options { DataDir = dir }, headless: false);
            boot.EchoLog = false;
            boot.LogListener = Listen;
            boot.BeforeFirstScene = ReturningPlayer;
            var w = Program.WindowOptionsFor(new Options { Frames = 0 }, () => Program.Boot(boot));
            w.Driver = frames =>
            {
                int rc = Drive(frames, o, a, longest.Mode, longest.Level);
                return rc != 0 ? rc : Sweep(frames, o, a, longest, levels);
            };
            return WindowHost.Run(w);
        }
        finally { Delete(dir); }
    }

    static int Drive(WindowFrames frames, Options o, Amounts a, int mode, int level)
    {
        // start-up: the frames run in real time, as the player sees them, until the menu shows and the loading bar is gone
        var clock = Stopwatch.StartNew();
        double last = 0, firstFrame = -1, menuFrame = -1, menuAt = -1;
        var startFrames = new List<double>();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            frames.Frame(firstFrame < 0 ? Dt : (float)(now - last));
            startFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            last = now;
            if (!Runtime.IsBooted || frames.Closed) return 3;
            if (firstFrame < 0) firstFrame = SinceProcessStart() - benchPrepMs;
            if (menuFrame < 0 && Scenes.GetActiveScene()?.name == GameScenes.MainStunt) { menuFrame = SinceProcessStart() - benchPrepMs; menuAt = now; }
            if (menuFrame >= 0 && SceneLoader.Instance?.LoadingScene == null && now - menuAt > 0.1 && !OverlayShowing()) break;
        }
        Add("startup.first-frame", firstFrame, "ms", null, "<= 1000 ms", firstFrame <= 1000);
        double windowAt = SinceProcessStart(WindowHost.WindowOpenedAt) - benchPrepMs, bootedAt = SinceProcessStart(WindowHost.BootedAt) - benchPrepMs;
        Add("startup.window-open", windowAt, "ms", null, "info: the runtime's start and the window with its graphics context", null);
        Add("startup.boot", bootedAt - windowAt, "ms", null, "info: the game's systems, the store and the first scene's build", null);
        Add("startup.first-frame-drawn", firstFrame - bootedAt, "ms", null, "info: the first frame itself", null);
        Add("startup.bench-level-choice", benchPrepMs, "ms", null, "info: the bench reading every level to pick the longest, left out of the figures above", null);
        Add("startup.menu-scene", menuFrame, "ms", null, $"info: after the designed {Content.Scenes.FirstScene.SplashDuration:0.#} s loading bar", null);
        Add("startup.loading-bar", Content.Scenes.FirstScene.SplashDuration * 1000, "ms", null, "info: designed, not counted", null);

        // the floor: clear and present only
        var empty = new List<double>(a.EmptyFrames);
        var emptyCpu = Environment.CpuUsage.TotalTime;
        for (int i = 0; i < a.EmptyFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frames.Empty();
            empty.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        emptyCpu = Environment.CpuUsage.TotalTime - emptyCpu;
        double floor = Percentile(empty, 0.5);
        FrameFigures("empty", empty, floor, null);
        Add("empty.cpu-per-frame", emptyCpu.TotalMilliseconds / Math.Max(1, a.EmptyFrames), "ms", null, "info: all threads", null);

        // the menu
        var menu = new Sampler(a.MenuFrames);
        for (int i = 0; i < 30; i++) frames.Frame(Dt);
        for (int i = 0; i < a.MenuFrames; i++) menu.Frame(frames, null);
        FrameFigures("menu", menu.times, floor, menu);

        // the gameplay scene, loaded as the player loads it (behind the loading overlay); then driven
        double buildMs = -1, loadMaxFrame = 0;
        var longLoadFrames = new List<string>();
        long unloadedAt = 0;
        void Unloaded(Scene s) { if (unloadedAt == 0) unloadedAt = Stopwatch.GetTimestamp(); }
        Scenes.sceneUnloaded += Unloaded;
        var pilotRun = StartAutopilot(mode, level, onDone: null);
        clock.Restart();
        last = 0;
        Autopilot pilot = null;
        int loadFrames = 0;
        while (clock.Elapsed.TotalSeconds < 60)
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            frames.Frame(loadFrames == 0 ? Dt : (float)(now - last));
            double frameMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            loadMaxFrame = Math.Max(loadMaxFrame, frameMs);
            if (frameMs > 20)
                longLoadFrames.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{frameMs:0} ({frames.LastLogicMs:0}+{frames.LastDrawMs:0}+{frames.LastPresentMs:0})"));
            // built: from the old scene's unloading to the end of the first frame after which the
            // level stands with all of its colliders in the physics world
            if (buildMs < 0 && unloadedAt != 0 && Scenes.GetActiveScene()?.name == GameScenes.GamePlay && EngineObject.FindObjectOfType<LevelTrack>() != null
                && Runtime.GetSystem<PhysicsSystem>() is { Settling: false })
                buildMs = Stopwatch.GetElapsedTime(unloadedAt).TotalMilliseconds;
            last = now;
            loadFrames++;
            if (!Runtime.IsBooted || frames.Closed) return 3;
            if (pilot == null) pilot = EngineObject.FindObjectOfType<Autopilot>();
            if (pilot != null && SceneLoader.Instance?.LoadingScene == null && !OverlayShowing()) break;
        }
        Scenes.sceneUnloaded -= Unloaded;
        if (pilot == null) { errors.Add("The autopilot never started driving the level."); return 4; }
        Add("gameplay.build", buildMs, "ms", null, "<= 150 ms (until its colliders are in the physics world)", buildMs >= 0 && buildMs <= 150);
        Add("load.max-frame", loadMaxFrame, "ms", null, "<= 100 ms", loadMaxFrame <= 100);
        Add("load.long-frames", longLoadFrames.Count, "frames", null,
            "info: the load's frames over 20 ms, in order, as total (engine frame + drawing + presenting): " + string.Join(", ", longLoadFrames) + " ms", null);

        var path = new CameraPath(EngineObject.FindObjectOfType<LevelTrack>().layout);
        Action fixedCamera = path.Apply;
        int driveFrames = (int)MathF.Round(a.DriveSeconds / Dt);
        var play = new Sampler(driveFrames);
        PhysicsStepTimes.Start();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < driveFrames; i++)
        {
            path.Time = i * Dt;
            play.Frame(frames, fixedCamera, o.Screenshot != null && i == driveFrames / 2 ? o.Screenshot : null);
            if (!Runtime.IsBooted || frames.Closed) return 3;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
        PhysicsStepTimes.Stop();
        FrameFigures("gameplay", play.times, floor, play);
        FloorFigures(frames, "gameplay", play, a.PresetFrames);
        Add("drive.alloc-per-frame", (double)allocated / driveFrames, "B", null, "info: main thread", null);
        Add("drive.gc", c0 + c1 + c2, "collections", null, $"0 in {a.DriveSeconds:0} s (gen0 {c0}, gen1 {c1}, gen2 {c2})", c0 + c1 + c2 == 0);
        var windowSteps = PhysicsStepTimes.Milliseconds.ToArray().ToList();
        Add("drive.physics-step.median", Percentile(windowSteps, 0.5), "ms", Percentile(windowSteps, 0.5) / StepMs, "info: in the window", null);
        // memory as the player drives at the default preset (before the other presets compile their shaders)
        double inPlay = WorkingSetMb(settle: false);
        Add("memory.gameplay", inPlay, "MB", null, "<= 300 MB", inPlay <= 300);
        var heap = GC.GetGCMemoryInfo();
        Add("memory.gameplay-managed", heap.HeapSizeBytes / (1024.0 * 1024.0), "MB", null, "info: the managed heap within it", null);
        Add("memory.gameplay-managed-committed", heap.TotalCommittedBytes / (1024.0 * 1024.0), "MB", null, "info: what the collector holds for it", null);
        if (ResidentByKind() is { } kinds)
            foreach (var (kind, mb) in kinds)
                Add("memory.gameplay-" + kind, mb, "MB", null, "info: resident, " + ResidentKinds[kind], null);

        // the presets side by side on the same stretch of the path (the first seconds of it)
        foreach (int preset in new[] { QualitySettings.DefaultLevel, 0, 2 })
        {
            QualitySettings.SetQualityLevel(preset);
            var other = new Sampler(a.PresetFrames);
            for (int i = 0; i < 10; i++) { path.Time = 0f; frames.Frame(Dt, fixedCamera); } // its programs are compiled here
            for (int i = 0; i < a.PresetFrames; i++)
            {
                path.Time = i * Dt;
                other.Frame(frames, fixedCamera);
            }
            string label = QualitySettings.Levels[preset].name.ToLowerInvariant();
            double med = Percentile(other.times, 0.5);
            Add($"preset-{label}.frame.median", med, "ms", med / Math.Max(1e-6, floor), "info: the same stretch for each preset", null);
            Add($"preset-{label}.cpu-per-frame", other.cpu.TotalMilliseconds / Math.Max(1, other.times.Count), "ms", null, "info: all threads", null);
        }
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        EngineObject.Destroy(pilotRun.gameObject);

        // repeated scene loads: the menu and the level, one after the other
        double early = 0, late = 0;
        for (int i = 1; i <= a.Loads; i++)
        {
            Scenes.LoadScene(i % 2 == 1 ? GameScenes.MainStunt : GameScenes.GamePlay);
            for (int k = 0; k < 3; k++) frames.Frame(Dt);
            if (!Runtime.IsBooted || frames.Closed) return 3;
            if (i == a.LoadsEarly) early = WorkingSetMb(settle: true);
            if (i == a.Loads) late = WorkingSetMb(settle: true);
        }
        Add($"memory.after-{a.LoadsEarly}-loads", early, "MB", null, "info", null);
        double growth = early > 0 ? late / early : 0;
        Add($"memory.after-{a.Loads}-loads", late, "MB", growth, $"<= 1.10x after {a.LoadsEarly}", growth > 0 && growth <= 1.10);
        return 0;
    }

    /// <summary>Frame times and counts of a frame-sampling pass.</summary>
    sealed class Sampler(int n)
    {
        public readonly List<double> times = new(n);
        public readonly List<double> drawCalls = new(n), vertices = new(n), triangles = new(n), quads = new(n);
        public readonly List<double> logic = new(n), draw = new(n), present = new(n);
        /// <summary>Processor time of the whole process (the rasteriser's threads too) over the pass.</summary>
        public TimeSpan cpu;

        public void Frame(WindowFrames frames, Action beforeDraw, string screenshot = null)
        {
            long t0 = Stopwatch.GetTimestamp();
            var c0 = Environment.CpuUsage.TotalTime;
            frames.Frame(Dt, beforeDraw, screenshot);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu += Environment.CpuUsage.TotalTime - c0;
            if (screenshot != null) return; // writing the picture is not the frame's cost
            times.Add(ms);
            drawCalls.Add(frames.DrawCalls);
            vertices.Add(frames.Vertices);
            triangles.Add(frames.Triangles);
            quads.Add(frames.UiQuads);
            logic.Add(frames.LastLogicMs);
            draw.Add(frames.LastDrawMs);
            present.Add(frames.LastPresentMs);
        }
    }

    /// <summary>
    /// The gameplay camera for measuring: it flies along the track's centre line at a steady speed,
    /// 6 m up and 14 m behind the point it looks at, so every run sees the same views whatever the car does.
    /// </summary>
    sealed class CameraPath(TrackLayout layout)
    {
        const float Speed = 20f, Behind = 14f, Up = 6f, Ahead = 10f;
        public float Time;
        /// <summary>The stretch of track the path flies over (metres).</summary>
        public float Span => MathF.Max(1f, layout.Length - Ahead);

        public void Apply()
        {
            var cam = Camera.main;
            if (cam == null || layout.Length <= 0f) return;
            float d = (Time * Speed) % Span;
            var at = layout.At(d);
            var look = layout.At(MathF.Min(layout.Length, d + Ahead));
            var t = cam.transform;
            t.position = at.position - at.forward * Behind + Vector3.UnitY * Up;
            t.LookAt(look.position + Vector3.UnitY);
        }

        /// <summary>Puts the path at <paramref name="metres"/> along the track.</summary>
        public void At(float metres) => Time = metres / Speed;
    }

    /// <summary>
    /// The rasteriser's own floor for what <paramref name="counts"/> drew: the same triangles in the
    /// same number of calls over a full-screen quad with the plainest shader, and the scene's median
    /// frame as a ratio to it.
    /// </summary>
    static double FloorFigures(WindowFrames frames, string scene, Sampler counts, int n)
    {
        int tris = (int)Percentile(counts.triangles, 0.5), calls = (int)Percentile(counts.drawCalls, 0.5);
        for (int i = 0; i < 10; i++) frames.Floor(tris, calls);
        var times = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frames.Floor(tris, calls);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double floorMed = Percentile(times, 0.5), med = Percentile(counts.times, 0.5);
        double ratio = med / Math.Max(1e-6, floorMed);
        Add($"{scene}.floor.median", floorMed, "ms", null, $"info: {tris} triangles in {calls} calls over a full-screen quad, plain shader", null);
        Add($"{scene}.vs-floor", ratio, "x floor", null, "<= 1.0x the floor of its own triangles and calls", ratio <= 1.0);
        return floorMed;
    }

    /// <summary>
    /// Every shipped level's camera path, sampled at even steps over its whole length (each frame a
    /// new view, so the heaviest stretch of each level is in): the worst level's median and p99 beside
    /// the longest level's, with triangles, and the worst level against its own floor.
    /// </summary>
    static int Sweep(WindowFrames frames, Options o, Amounts a, ShippedLevel longest, List<ShippedLevel> levels)
    {
        double floor = figures.FirstOrDefault(f => f.Name == "empty.frame.median")?.Value ?? 1.0;
        var results = new List<(ShippedLevel level, Sampler s)>();
        foreach (var lv in levels.Take(a.LevelsSwept).Append(longest).Distinct())
        {
            Scenes.LoadScene(GameScenes.MainStunt);
            var run = StartAutopilot(lv.Mode, lv.Level, onDone: null);
            var clock = Stopwatch.StartNew();
            LevelTrack track = null;
            double last = 0;
            while (clock.Elapsed.TotalSeconds < 60)
            {
                double now = clock.Elapsed.TotalSeconds;
                frames.Frame(Math.Clamp((float)(now - last), Dt, 0.1f));
                last = now;
                if (!Runtime.IsBooted || frames.Closed) return 3;
                if (Scenes.GetActiveScene()?.name != GameScenes.GamePlay || SceneLoader.Instance?.LoadingScene != null || OverlayShowing()) continue;
                track = EngineObject.FindObjectOfType<LevelTrack>();
                if (track != null && EngineObject.FindObjectOfType<Autopilot>() != null) break;
            }
            if (track == null) { errors.Add($"The level {lv.Name} (mode {lv.Mode} level {lv.Level}) did not load for the sweep."); EngineObject.Destroy(run.gameObject); continue; }
            var path = new CameraPath(track.layout);
            Action fixedCamera = path.Apply;
            for (int i = 0; i < 10; i++) { path.At(0f); frames.Frame(Dt, fixedCamera); }
            var s = new Sampler(a.LevelFrames);
            string covered = null;
            for (int i = 0; i < a.LevelFrames; i++)
            {
                covered ??= DialogShowing();
                path.At(path.Span * i / a.LevelFrames);
                // with --screenshot, a picture of each level a third of the way along, beside the drive's own
                string shot = o.Screenshot != null && i == a.LevelFrames / 3
                    ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(o.Screenshot)) ?? "", $"{Path.GetFileNameWithoutExtension(o.Screenshot)}-m{lv.Mode}-{lv.Level}.png") : null;
                if (shot != null) s.Frame(frames, fixedCamera, shot);
                s.Frame(frames, fixedCamera);
                if (!Runtime.IsBooted || frames.Closed) return 3;
            }
            EngineObject.Destroy(run.gameObject);
            if (covered != null) errors.Add($"The {covered} was up over the level {lv.Name} (mode {lv.Mode} level {lv.Level}) in its sweep: its figures include the dialog.");
            results.Add((lv, s));
            double med = Percentile(s.times, 0.5), p99 = Percentile(s.times, 0.99);
            Add($"level.m{lv.Mode}-{lv.Level}.frame.median", med, "ms", med / Math.Max(1e-6, floor),
                string.Create(CultureInfo.InvariantCulture, $"info: {lv.Name}, p99 {p99:0.0} ms, {Percentile(s.triangles, 0.5):0} triangles (p95 {Percentile(s.triangles, 0.95):0}), {Percentile(s.drawCalls, 0.5):0} calls"), null);
        }
        if (results.Count == 0) { errors.Add("No level could be swept."); return 4; }
        var worst = results.MaxBy(r => Percentile(r.s.times, 0.5));
        var worstP99 = results.MaxBy(r => Percentile(r.s.times, 0.99));
        var longestRun = results.FirstOrDefault(r => r.level == longest);
        void Level(string label, ShippedLevel lv, Sampler s, bool goals)
        {
            double med = Percentile(s.times, 0.5), p99 = Percentile(s.times, 0.99);
            string who = $"{lv.Name}, mode {lv.Mode} level {lv.Level}";
            Add($"levels.{label}.frame.median", med, "ms", med / Math.Max(1e-6, floor), goals ? $"<= 3x empty ({who})" : $"info: {who}", goals ? med <= 3 * floor : null);
            Add($"levels.{label}.frame.p99", p99, "ms", p99 / Math.Max(1e-6, floor), goals ? "<= 16.7 ms" : "info", goals ? p99 <= 16.7 : null);
            Add($"levels.{label}.triangles", Percentile(s.triangles, 0.5), "per frame", null, $"info: p95 {Percentile(s.triangles, 0.95):0}, vertices {Percentile(s.vertices, 0.5):0}, {Percentile(s.drawCalls, 0.5):0} calls", null);
        }
        Level("worst", worst.level, worst.s, goals: true);
        if (longestRun.s != null) Level("longest", longestRun.level, longestRun.s, goals: false);
        double worstP99Ms = Percentile(worstP99.s.times, 0.99);
        Add("levels.every.frame.p99", worstP99Ms, "ms", null, $"<= 16.7 ms in every level (highest: {worstP99.level.Name})", worstP99Ms <= 16.7);
        FloorFigures(frames, "levels.worst", worst.s, a.PresetFrames);
        return 0;
    }

    // ---- with no window ----

    static int Headless(Options o, Amounts a, int mode, int level)
    {
        var dir = TempDir("bench-headless");
        try
        {
            bool finished = false;
            bool? outcome = null;
            float driven = 0;
            var boot = Program.BootOptionsFor(new Options { DataDir = dir }, headless: true);
            boot.EchoLog = false;
            boot.LogListener = Listen;
            boot.BeforeFirstScene = () =>
            {
                ReturningPlayer();
                // a drive nobody watches, as a tool's headless run: no shadow laid under the car
                StartAutopilot(mode, level, (r, s) => { finished = true; outcome = r; driven = s; }, a.HeadlessLimit).unwatched = true;
            };
            if (!Program.Boot(boot)) return 2;
            long drivingFrom = 0;
            float simFrom = 0;
            int frames = 0;
            try
            {
                while (!finished && frames < 200_000)
                {
                    Runtime.Frame(Dt);
                    frames++;
                    // the drive is timed from the end of the level's load: built, its colliders in the
                    // physics world and the broad phase regrouped (the build is measured in the window)
                    if (drivingFrom == 0 && Scenes.GetActiveScene()?.name == GameScenes.GamePlay && EngineObject.FindObjectOfType<LevelTrack>() != null
                        && Runtime.GetSystem<PhysicsSystem>() is { Settling: false, RegroupPending: false })
                    {
                        drivingFrom = Stopwatch.GetTimestamp();
                        simFrom = Time.time;
                        PhysicsStepTimes.Start();
                    }
                    if (Runtime.QuitRequested || !Runtime.IsBooted) break;
                }
                double wall = drivingFrom != 0 ? Stopwatch.GetElapsedTime(drivingFrom).TotalSeconds : 0;
                float sim = Time.time - simFrom;
                PhysicsStepTimes.Stop();
                var steps = PhysicsStepTimes.Milliseconds.ToArray().ToList();
                double speed = wall > 0 ? sim / wall : 0;
                string how = outcome switch { true => "finished", false => "failed", null => "not finished" };
                Add("headless.speed", speed, "x real time", null, $">= 300x (measured warm, in the process the window part ran in: {sim:0} s simulated in {wall:0.00} s from the end of the load, level {how} after {driven:0.0} s)", speed >= 300);
                double med = Percentile(steps, 0.5), p99 = Percentile(steps, 0.99);
                Add("physics.step.median", med, "ms", med / StepMs, $"info: of the {StepMs:0} ms step, {steps.Count} steps", null);
                Add("physics.step.p99", p99, "ms", p99 / StepMs, "<= 5% of the step (1 ms)", p99 <= StepMs * 0.05);
            }
            finally { Runtime.Quit(); }
            return 0;
        }
        finally { Delete(dir); }
    }

    // ---- helpers ----

    static Game.Tools.AutopilotRun StartAutopilot(int mode, int level, Action<bool?, float> onDone, float timeLimit = 300f)
    {
        var run = new GameObject("BenchAutopilot").AddComponent<Game.Tools.AutopilotRun>();
        run.mode = mode;
        run.level = level;
        run.vehicle = 0;
        run.timeLimit = timeLimit;
        run.linger = 0f;
        run.onDone = onDone;
        return run;
    }

    /// <summary>
    /// The whole command a tool runs, timed from outside: a new process of this program doing a
    /// headless autopilot run of <paramref name="lv"/>, from its start to its exit.
    /// </summary>
    static void ColdHeadless(ShippedLevel lv)
    {
        var dir = TempDir("bench-cold");
        try
        {
            var psi = SelfProcess.Command();
            if (psi == null) { Add("headless.cold-autopilot", -1, "ms", null, "<= 500 ms (the program could not be started again)", false); return; }
            foreach (var arg in new[] { "--headless", "--autopilot", "--mode", lv.Mode.ToString(CultureInfo.InvariantCulture), "--level", lv.Level.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
                psi.ArgumentList.Add(arg);
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi);
            var outText = p.StandardOutput.ReadToEndAsync();
            var errText = p.StandardError.ReadToEndAsync();
            bool exited = p.WaitForExit(60_000);
            double ms = clock.Elapsed.TotalMilliseconds;
            if (!exited) { try { p.Kill(); } catch (InvalidOperationException) { } }
            string said = exited ? outText.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "" : "did not finish in 60 s";
            Add("headless.cold-autopilot", ms, "ms", null, $"<= 500 ms (the whole command, a new process: {lv.Name}, exit {(exited ? p.ExitCode : -1)}: {said})", exited && ms <= 500);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Add("headless.cold-autopilot", -1, "ms", null, $"<= 500 ms (the program could not be started again: {e.Message})", false);
        }
        finally { Delete(dir); }
    }

    /// <summary>Every shipped level (mode, level, name, metres of track), in mode and level order.</summary>
    static List<ShippedLevel> ShippedLevels()
    {
        var asm = typeof(GameBoot).Assembly;
        var list = new List<ShippedLevel>();
        foreach (var name in asm.GetManifestResourceNames())
        {
            var m = System.Text.RegularExpressions.Regex.Match(name, @"Levels_Mode(\d+)[./](\d+)\.json$");
            if (!m.Success) continue;
            using var s = asm.GetManifestResourceStream(name);
            using var r = new StreamReader(s);
            try
            {
                var file = LevelFile.Parse(r.ReadToEnd(), name);
                var layout = new TrackLayout(file);
                list.Add(new ShippedLevel(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), file.name ?? name, layout.Length));
            }
            catch (LevelFileException) { }
        }
        return list.OrderBy(l => l.Mode).ThenBy(l => l.Level).ToList();
    }

    /// <summary>The name of a dialog up over the level (the rating question, the pause, the retry or the results), or null.</summary>
    static string DialogShowing()
    {
        if (Game.Menus.ReviewDialogListner.Instance is { IsOpen: true }) return "rating question";
        var hud = Toolbox.HUDListner;
        if (!hud.IsAlive()) return null;
        static bool Up(GameObject g) => g.IsAlive() && g.activeInHierarchy;
        return Up(hud.PausePanel) ? "pause panel" : Up(hud.RevivePanel) ? "revive panel" : Up(hud.FailPanel) ? "fail panel" : Up(hud.CompletePanel) ? "results panel" : null;
    }

    static bool OverlayShowing()
    {
        var g = SceneLoader.Instance?._canvasGroup;
        return g != null && g.gameObject.activeInHierarchy;
    }

    static void FrameFigures(string scene, List<double> times, double floor, Sampler counts)
    {
        double med = Percentile(times, 0.5), p95 = Percentile(times, 0.95), p99 = Percentile(times, 0.99), max = times.Count > 0 ? times.Max() : 0;
        bool gameplay = scene == "gameplay";
        double? R(double v) => scene == "empty" ? null : v / Math.Max(1e-6, floor);
        Add($"{scene}.frame.median", med, "ms", R(med), gameplay ? "<= 3x empty" : "info", gameplay ? med <= 3 * floor : null);
        Add($"{scene}.frame.p95", p95, "ms", R(p95), "info", null);
        Add($"{scene}.frame.p99", p99, "ms", R(p99), gameplay ? "<= 16.7 ms" : "info", gameplay ? p99 <= 16.7 : null);
        Add($"{scene}.frame.max", max, "ms", R(max), "info", null);
        if (counts == null) return;
        Add($"{scene}.draw-calls", Percentile(counts.drawCalls, 0.5), "per frame", null, "info", null);
        Add($"{scene}.vertices", Percentile(counts.vertices, 0.5), "per frame", null, "info", null);
        Add($"{scene}.triangles", Percentile(counts.triangles, 0.5), "per frame", null, $"info: p95 {Percentile(counts.triangles, 0.95):0}", null);
        Add($"{scene}.ui-quads", Percentile(counts.quads, 0.5), "per frame", null, "info", null);
        Add($"{scene}.frame.engine", Percentile(counts.logic, 0.5), "ms", null, "info: median of the engine's frame (input, scripts, physics)", null);
        Add($"{scene}.frame.drawing", Percentile(counts.draw, 0.5), "ms", null, "info: median of handing the scene and the UI to the graphics driver", null);
        Add($"{scene}.frame.presenting", Percentile(counts.present, 0.5), "ms", null, "info: median of the presentation (the rasteriser finishing the picture) with the sound", null);
        Add($"{scene}.cpu-per-frame", counts.cpu.TotalMilliseconds / Math.Max(1, counts.times.Count), "ms", null, "info: all threads, the rasteriser's included", null);
    }

    static void Add(string name, double value, string unit, double? ratio, string goal, bool? met)
        => figures.Add(new Figure(name, value, unit, ratio, goal, met));

    static string Line(Figure f)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{f.Name}: {f.Value:0.###} {f.Unit}");
        if (f.Ratio is double r) sb.Append(CultureInfo.InvariantCulture, $" ({r:0.00}x)");
        sb.Append(f.Met switch { true => $"  [goal {f.Goal}: met]", false => $"  [goal {f.Goal}: MISSED]", null => $"  [{f.Goal}]" });
        return sb.ToString();
    }

    static void WriteJson(string file, List<string> missed)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var d = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(d)) Directory.CreateDirectory(d);
            var doc = new BenchReport(figures.Select(f => new BenchReportFigure(f.Name, f.Value, f.Unit, f.Ratio, f.Goal, f.Met)).ToList(), missed, missed.Count == 0);
            File.WriteAllText(full, JsonSerializer.Serialize(doc, BenchJson.Default.BenchReport));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Stuntline: cannot write {file}: {e.Message}");
        }
    }

    static void Listen(LogLevel level, string text)
    {
        if (level == LogLevel.Error) errors.Add(text);
    }

    static double SinceProcessStart() => SinceProcessStart(DateTime.Now);

    static double SinceProcessStart(DateTime at)
    {
        using var self = Process.GetCurrentProcess();
        return (at - self.StartTime).TotalMilliseconds;
    }

    static double WorkingSetMb(bool settle)
    {
        if (settle)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    static readonly Dictionary<string, string> ResidentKinds = new()
    {
        ["graphics-driver"] = "the GL driver's code (a software rasteriser brings a compiler)",
        ["runtime-code"] = "the .NET runtime and the game's assemblies",
        ["other-code"] = "other shared libraries",
        ["anonymous"] = "the managed heap, the driver's buffers and other allocations",
    };

    /// <summary>The resident memory by what it holds, from the process's memory map (Linux only; null elsewhere).</summary>
    static List<(string kind, double mb)> ResidentByKind()
    {
        const string maps = "/proc/self/smaps";
        if (!File.Exists(maps)) return null;
        var kb = ResidentKinds.Keys.ToDictionary(k => k, _ => 0L);
        try
        {
            string kind = "anonymous";
            foreach (var line in File.ReadLines(maps))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    string path = parts.Length > 5 ? parts[5] : "";
                    string file = Path.GetFileName(path);
                    kind = path.Length == 0 || path.StartsWith('[') || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/SYSV", StringComparison.Ordinal) ? "anonymous"
                        : file.Contains("LLVM", StringComparison.Ordinal) || file.Contains("dri", StringComparison.Ordinal) || file.Contains("gallium", StringComparison.Ordinal) || file.StartsWith("libGL", StringComparison.Ordinal) ? "graphics-driver"
                        : file.EndsWith(".dll", StringComparison.Ordinal) || file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclrjit", StringComparison.Ordinal) || file.StartsWith("libSystem.", StringComparison.Ordinal) ? "runtime-code"
                        : "other-code";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal) && long.TryParse(line.AsSpan(4).Trim().TrimEnd(" kB"), out long v))
                    kb[kind] += v;
            }
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return kb.Select(p => (p.Key, p.Value / 1024.0)).ToList();
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var s = values.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"stuntline-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
