/*
 * Turns the command line into one run of the program and holds the loops that run the game with
 * and without a window. CommandLine declares the options, checks each alone and then in
 * combination, and fills an Options object, or returns null with an exit code. Program.Main checks
 * the output paths next and hands the Options to the first command that matches, or to plain play.
 * The commands come back here for BootOptionsFor, Boot and the two-argument RunWindowed or
 * three-argument RunHeadless, passing boot settings and an end condition of their own. Exit code 2
 * stands for a run that was refused or could not start.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Content;
using System.Reflection;
using Engine;

namespace App;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public bool Headless;
    public bool Windowed;
    public bool Fullscreen;
    public int Frames;              // 0: until the player quits
    /// <summary>
    /// Null when --data-dir is missing; the windowed run then claims GameBoot.DefaultDataDir.
    /// </summary>
    public string DataDir;
    public string Scene;            // null: the game's first scene
    public string Screenshot;
    /// <summary>
    /// 0 when no frame measurement was asked for.
    /// </summary>
    public int BenchFrames;
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Tells a typed --size 1280x720 from the same numbers used as defaults, so the window can go
    /// back to how it was left only when no size was given.
    /// </summary>
    public bool SizeGiven;
    public bool Autopilot;
    public string ShotsDir;
    public string TourDir;
    /// <summary>
    /// Counted from 0, and 0 when not given, so a bare --autopilot drives the first level of the
    /// first mode with the first vehicle.
    /// </summary>
    public int Mode, Level, Vehicle;
    /// <summary>Seconds of driving the autopilot gets before the run counts as out of time.</summary>
    public float TimeLimit = 300f;
    /// <summary>With --autopilot: minutes of simulated driving before the run stops (the endless road drives on past its target); 0: until the outcome.</summary>
    public float AutopilotMinutes;
    /// <summary>No ads this run: full-screen ads close at once, no banner or native ad is placed.</summary>
    public bool NoAds;
    /// <summary>A development run: the frame rate and the scene stay on screen.</summary>
    public bool Dev;
    /// <summary>
    /// BenchShort has a meaning only together with Bench; the parser refuses it alone.
    /// </summary>
    public bool Bench, BenchShort;
    public string BenchOut;
    /// <summary>Render every clip and an autopilot drive into this folder and report on them.</summary>
    public string SoundCheckDir;
    /// <summary>
    /// Makes Main run LevelCheckCommand, which reads the Check fields below.
    /// </summary>
    public bool CheckLevels;
    /// <summary>With --check-levels: only these cars, only these modes (null: all).</summary>
    public int[] CheckVehicles, CheckModes;
    /// <summary>
    /// The same default as the --check-seconds option has. Parse overwrites it with the option's
    /// value, so the two numbers must be changed together.
    /// </summary>
    public float CheckSeconds = 150f;
    /// <summary>The game's level folder (its Prefabs) to write the author times and ghosts into, or null.</summary>
    public string AuthorTimesDir;
    /// <summary>Paint the game's icons into this folder and exit.</summary>
    public string IconsDir;
    /// <summary>With --check-levels: how many processes drive at once (0: as many as suit the machine).</summary>
    public int CheckWorkers;
    /// <summary>With --check-levels: only these drives, in this process (how a worker of a parallel check is told its share).</summary>
    public List<(int mode, int level, int vehicle)> CheckDrives;
}

/// <summary>The program's options, parsed with clear errors and the usual --help.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive: 960x540 is accepted and 959x540 is refused. The help text and the
    /// error messages are built from the same constants, so they follow a change here.
    /// </summary>
    public const int MinWidth = 960, MinHeight = 540;
    /// <summary>The largest window asked for on the command line (8K); the window itself is kept on the screen.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;
    /// <summary>Frames drawn before the picture of --screenshot when --frames is not given.</summary>
    public const int ScreenshotFrames = 60;

    /// <summary>
    /// These objects are the keys by which Build and Parse look up results. GetValue gives the
    /// value or the type's default, while GetResult is null for an option that was left out and has
    /// no default factory. The checks use GetResult where a typed 0 must differ from nothing typed.
    /// A new option needs its field here, a place in the root command's list, and a line in Parse.
    /// </summary>
    static readonly Option<bool> headless = new("--headless") { Description = "Run the game with no window, no GPU and no sound." };
    static readonly Option<bool> windowed = new("--windowed") { Description = "Open in a window (the default; F11 or Alt+Enter toggles)." };
    static readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Open fullscreen (F11 or Alt+Enter toggles)." };
    static readonly Option<int> frames = new("--frames") { Description = "Stop after N frames and exit.", HelpName = "N" };
    static readonly Option<string> dataDir = new("--data-dir") { Description = "Keep the saves and the log in DIR (default: $XDG_DATA_HOME/Stuntline).", HelpName = "DIR" };
    static readonly Option<string> scene = new("--scene") { Description = "Start in the scene NAME (a game scene, or a tool scene: Showcase, CoinField, TestTrack).", HelpName = "NAME" };
    /// <summary>
    /// The description takes its number from ScreenshotFrames, which Parse also applies, so help
    /// and behaviour stay in step.
    /// </summary>
    static readonly Option<string> screenshot = new("--screenshot") { Description = $"Save the last frame as a PNG file and exit (after --frames N, by default {ScreenshotFrames}).", HelpName = "FILE" };
    static readonly Option<int> benchFrames = new("--bench-frames") { Description = "Draw N frames at 1280 x 720 and print frame-time statistics (with --autopilot: N frames of the drive, from 5 s in).", HelpName = "N" };
    static readonly Option<bool> autopilot = new("--autopilot") { Description = "Drive a level by itself (with --mode, --level, --vehicle) on a copy of the saves, print the outcome and exit: 0 complete, 1 failed, 2 out of time." };
    static readonly Option<string> shots = new("--autopilot-shots") { Description = "With --autopilot in the window: save pictures of the start, the first jump and the finish into DIR.", HelpName = "DIR" };
    static readonly Option<string> tour = new("--tour") { Description = "Walk through every menu screen and panel in the window, on a fresh copy of the saves, saving a picture of each into DIR.", HelpName = "DIR" };
    static readonly Option<string> soundCheck = new("--sound-check") { Description = "Render every sound as the game plays it, and the sound of an autopilot drive of the first training level, to WAV files in DIR; print a line per clip and the drive's sounds; exit 1 when a clip starts late or clicks.", HelpName = "DIR" };
    static readonly Option<float> autopilotMinutes = new("--autopilot-minutes") { Description = "With --autopilot: drive on for N minutes of simulated time (on the endless road past its target distance), printing the distance and the memory each minute.", HelpName = "N" };
    static readonly Option<int> mode = new("--mode") { Description = "With --autopilot: the mode, from 0.", HelpName = "M" };
    static readonly Option<int> level = new("--level") { Description = "With --autopilot: the level of the mode, from 0.", HelpName = "L" };
    static readonly Option<int> vehicle = new("--vehicle") { Description = "With --autopilot: the vehicle, from 0.", HelpName = "V" };
    static readonly Option<string> writeIcons = new("--write-icons") { Description = "Paint the game's icon at every size a desktop asks for (16 to 512 px) into DIR as PNG files, and as a Windows icon file, then exit.", HelpName = "DIR" };
    static readonly Option<bool> dev = new("--dev") { Description = "A development run: show the frame rate and the scene in the top left corner." };
    static readonly Option<bool> noAds = new("--no-ads") { Description = "Play without ads this run (the player's saved ad setting is left as it is)." };
    static readonly Option<bool> bench = new("--bench") { Description = "Measure the game (frame times, simulation speed, allocations, start-up, memory) against its goals, on temporary saves, and print the figures." };
    static readonly Option<string> benchOut = new("--bench-out") { Description = "With --bench: also write the figures as JSON to FILE.", HelpName = "FILE" };
    static readonly Option<bool> benchShort = new("--bench-short") { Description = "With --bench: a few seconds of each measurement (for checking that it runs).", Hidden = true };
    static readonly Option<bool> checkLevels = new("--check-levels") { Description = "Headless: the autopilot drives every level with every car and prints one line per level (cars that finished, median time, longest stretch without a save point, the calm start, resets); exit 1 when a level misses." };
    /// <summary>
    /// The custom parser lets one comma-separated text become the whole array. Left out, the value
    /// is null, which Options takes as all cars.
    /// </summary>
    static readonly Option<int[]> checkVehicles = new("--check-vehicles") { Description = "With --check-levels: only these cars, for example 0,7.", HelpName = "LIST", CustomParser = ParseList };
    static readonly Option<int[]> checkModes = new("--check-modes") { Description = "With --check-levels: only these modes, for example 0,1.", HelpName = "LIST", CustomParser = ParseList };
    /// <summary>
    /// The default factory gives this option a result even when it was not typed. The validators
    /// therefore ask for a result with Implicit false instead of testing for null.
    /// </summary>
    static readonly Option<float> checkSeconds = new("--check-seconds") { Description = "With --check-levels: the seconds of driving each car gets before it counts as out of time (default 150).", HelpName = "S", DefaultValueFactory = _ => 150f };
    static readonly Option<string> writeAuthorTimes = new("--write-author-times") { Description = "Headless: the autopilot drives every level with every car (or the modes of --check-modes); the best time goes into each level file as its author time and the best run beside it as the author's ghost (Ghosts/Levels_ModeM/L.ghost). DIR is the level files' folder, src/Content/Resources/Prefabs; rebuild afterwards.", HelpName = "DIR" };
    static readonly Option<int> checkWorkers = new("--check-workers") { Description = "With --check-levels: drive in N processes at once (default: half the processors, at most 8; 1: all in this process).", HelpName = "N" };
    /// <summary>
    /// Hidden from the help because LevelCheckCommand writes it when it starts its worker
    /// processes; the two must agree on the mode:level:car form.
    /// </summary>
    static readonly Option<List<(int, int, int)>> checkDrives = new("--check-drives") { Description = "With --check-levels: only these drives (mode:level:car, comma-separated), in this process.", HelpName = "LIST", Hidden = true, CustomParser = ParseDrives };
    /// <summary>
    /// A nullable pair, so that an option left out gives null and not a window of 0x0.
    /// </summary>
    static readonly Option<(int w, int h)?> size = new("--size")
    {
        Description = $"Window size in pixels, from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}, at most the screen (default: as the window was left, else 1280x720).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    /// <summary>
    /// Accepts two whole numbers around one x of either case. 1920x1080 gives (1920, 1080); 800x600
    /// has the right form but is too small; 1280 alone splits into one piece and gets the message
    /// about the form. Each null goes with an error, and Parse stops on errors, so a bad size is
    /// not mistaken for one left out.
    /// </summary>
    static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var v = text.Split('x', 'X');
        if (v.Length == 2 && int.TryParse(v[0], out int w) && int.TryParse(v[1], out int h))
        {
            if (w < MinWidth || h < MinHeight)
                r.AddError($"--size {text} is too small: the window needs at least {MinWidth}x{MinHeight}.");
            else if (w > MaxWidth || h > MaxHeight)
                r.AddError($"--size {text} is too large: the window can be at most {MaxWidth}x{MaxHeight}.");
            else return (w, h);
            return null;
        }
        r.AddError($"--size needs WIDTHxHEIGHT, for example 1280x720, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Turns a text such as "0, 7," into 0 and 7: spaces and empty pieces are dropped, order and
    /// repeats are kept. One bad piece, such as -1 or a word, refuses the whole list. A text of
    /// commas alone leaves no number and is refused as well, since an empty list would read as no
    /// restriction to LevelCheckCommand.
    /// </summary>
    static int[] ParseList(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, out int n) || n < 0)
            {
                r.AddError($"A list of cars or modes needs whole numbers of 0 or more separated by commas, for example 0,7, not '{text}'.");
                return null;
            }
            list.Add(n);
        }
        if (list.Count == 0) r.AddError("A list of cars or modes needs at least one number, for example 0,7.");
        return list.ToArray();
    }

    /// <summary>
    /// Reads 1:7:0,1:7:3 as two drives of mode 1, level 7, with cars 0 and 3. Order and repeats are
    /// kept, because the list is used as the plan as it stands. One piece without exactly three
    /// numbers of 0 or more refuses the whole list.
    /// </summary>
    static List<(int, int, int)> ParseDrives(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var list = new List<(int, int, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var n = part.Split(':');
            if (n.Length != 3 || !int.TryParse(n[0], out int m) || !int.TryParse(n[1], out int l) || !int.TryParse(n[2], out int v) || m < 0 || l < 0 || v < 0)
            {
                r.AddError($"--check-drives needs mode:level:car triples separated by commas, for example 1:7:0,1:7:3, not '{text}'.");
                return null;
            }
            list.Add((m, l, v));
        }
        return list;
    }

    /// <summary>
    /// Attaches the checks in two layers: those on single options first, then the root's, which
    /// sees all options together. The lambdas run at each parse, not here.
    /// </summary>
    static RootCommand Build()
    {
        foreach (var o in new[] { frames, benchFrames, mode, level, vehicle, checkWorkers })
            o.Validators.Add(r =>
            {
                // Looks only for numbers below zero. A text that is no whole number fails TryParse
                // and is left to the library's own conversion error, so the user does not get two
                // messages for one mistake.
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 0)
                    r.AddError($"{r.Option.Name} needs a whole number of 0 or more, not {n}.");
            });
        foreach (var o in new[] { dataDir, screenshot, shots, scene, tour, benchOut, soundCheck, writeAuthorTimes, writeIcons })
            o.Validators.Add(r =>
            {
                // A blank path or name usually comes from an unset shell variable, as in
                // --data-dir "$DIR". The word in the message follows the option's HelpName: DIR
                // gives folder, FILE gives file name, and --scene, with NAME, gives name.
                if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                    r.AddError($"{r.Option.Name} needs a {r.Option.HelpName switch { "DIR" => "folder", "FILE" => "file name", _ => "name" }}, not an empty text.");
            });
        var root = new RootCommand("Stuntline - a 3D car-stunt driving game.")
        {
            headless, windowed, fullscreen, frames, dataDir, scene, screenshot, benchFrames, size, autopilot, shots, autopilotMinutes, tour, mode, level, vehicle, noAds, dev, bench, benchOut, benchShort, soundCheck, checkLevels, checkVehicles, checkModes, checkSeconds, writeAuthorTimes, writeIcons, checkWorkers, checkDrives,
        };
        // Separate ifs without else, so one command line can collect several messages and Parse
        // prints them together. A new command that runs by itself needs a check of its own here
        // and has to be added to those of the others.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && (r.GetValue(screenshot) != null || r.GetValue(benchFrames) > 0))
                r.AddError("--screenshot and --bench-frames need the window; leave out --headless.");
            // Only a typed --frames 0 is refused, because it means a run without a last frame.
            // With --frames left out GetResult is null, and Parse puts in ScreenshotFrames.
            if (r.GetValue(screenshot) != null && r.GetResult(frames) != null && r.GetValue(frames) == 0)
                r.AddError("--screenshot needs --frames of 1 or more: the picture is of the last frame.");
            if (r.GetValue(windowed) && r.GetValue(fullscreen))
                r.AddError("--windowed and --fullscreen cannot both be given.");
            if (r.GetValue(shots) != null && (!r.GetValue(autopilot) || r.GetValue(headless)))
                r.AddError("--autopilot-shots goes with --autopilot in the window.");
            if (r.GetValue(tour) != null && (r.GetValue(headless) || r.GetValue(autopilot) || r.GetValue(scene) != null))
                r.AddError("--tour goes alone, in the window.");
            if (r.GetValue(autopilot) && r.GetValue(scene) != null)
                r.AddError("--autopilot starts the game's own scenes; leave out --scene.");
            if (r.GetValue(bench) && (r.GetValue(headless) || r.GetValue(autopilot) || r.GetValue(scene) != null || r.GetValue(benchFrames) > 0))
                r.AddError("--bench runs by itself in the window; leave out --headless, --autopilot, --scene and --bench-frames.");
            // The reverse of the check above: options that only shape another one are refused
            // without it, so a forgotten --bench is reported and not silently ignored.
            if (!r.GetValue(bench) && (r.GetValue(benchOut) != null || r.GetValue(benchShort)))
                r.AddError("--bench-out and --bench-short go with --bench.");
            if (r.GetValue(soundCheck) != null && (r.GetValue(autopilot) || r.GetValue(bench) || r.GetValue(tour) != null || r.GetValue(scene) != null))
                r.AddError("--sound-check runs by itself (headless); leave out --autopilot, --bench, --tour and --scene.");
            if (r.GetValue(checkLevels) && (r.GetValue(autopilot) || r.GetValue(bench) || r.GetValue(tour) != null || r.GetValue(scene) != null || r.GetValue(windowed) || r.GetValue(fullscreen)))
                r.AddError("--check-levels runs by itself, headless; leave out --autopilot, --bench, --tour, --scene, --windowed and --fullscreen.");
            // Cars cannot be narrowed here, because the author time is the best over all of them.
            // --check-modes may stay, as it only limits which levels are written.
            if (r.GetValue(writeAuthorTimes) != null && (r.GetValue(checkLevels) || r.GetValue(autopilot) || r.GetValue(bench) || r.GetValue(tour) != null || r.GetValue(scene) != null || r.GetResult(checkVehicles) != null))
                r.AddError("--write-author-times runs by itself, headless, with every car; only --check-modes may go with it.");
            // --check-modes has two owners and so is also accepted beside --write-author-times.
            // The test for Implicit false keeps the built-in 150 seconds from counting as typed,
            // which would refuse a plain start of the game.
            if (!r.GetValue(checkLevels) && (r.GetResult(checkVehicles) != null || (r.GetResult(checkModes) != null && r.GetValue(writeAuthorTimes) == null) || r.GetResult(checkSeconds) is { Implicit: false } || r.GetResult(checkWorkers) != null || r.GetResult(checkDrives) != null))
                r.AddError("--check-vehicles, --check-modes, --check-seconds and --check-workers go with --check-levels.");
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too. The ends 1 and 600 are allowed.
            if (r.GetResult(checkSeconds) is { Implicit: false } && !(r.GetValue(checkSeconds) is >= 1f and <= 600f))
                r.AddError("--check-seconds needs a number of seconds from 1 to 600.");
            // GetResult catches a typed 0, which GetValue alone could not tell from an option left
            // out. The negated range refuses NaN here as well.
            if (r.GetResult(autopilotMinutes) != null && (!r.GetValue(autopilot) || !(r.GetValue(autopilotMinutes) > 0f && r.GetValue(autopilotMinutes) <= 600f)))
                r.AddError("--autopilot-minutes goes with --autopilot and takes 0.1 to 600 minutes.");
            // --write-icons is itself one of the typed options counted here, so a count of 1 means
            // it stands alone. Options present only through a default are implicit and do not
            // count.
            if (r.GetValue(writeIcons) != null && r.Children.Count(c => c is OptionResult { Implicit: false }) > 1)
                r.AddError("--write-icons runs by itself; leave out the other options.");
            // GetResult and not GetValue, so that even --mode 0 without --autopilot is reported.
            if (!r.GetValue(autopilot) && (r.GetResult(mode) != null || r.GetResult(level) != null || r.GetResult(vehicle) != null))
                r.AddError("--mode, --level and --vehicle go with --autopilot.");
        });
        return root;
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below the
    /// option fields: placed above them, Build would find them null.
    /// </summary>
    static readonly RootCommand root = Build();
    /// <summary>
    /// RootCommand brings its own version option; it is fetched here, after root, so that Parse can
    /// recognise it. Single throws if there is not exactly one.
    /// </summary>
    static readonly VersionOption VersionOption = root.Options.OfType<VersionOption>().Single();

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options, or null with the exit code: 0 after
    /// --help or --version (the help or the version was written to <paramref name="output"/>), 2 after an error (written to <paramref name="error"/>).
    /// </summary>
    public static Options Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var result = root.Parse(args);
        // The version is written here and not by the library's action, which would report the
        // hosting program's version, for example that of a test runner.
        if (result.GetResult(VersionOption) != null && result.Errors.Count == 0)
        {
            output.WriteLine(Program.Version);   // the program's own stamp, whichever program hosts this one
            return null;
        }
        // Asked before the errors are looked at, so a request for help ends with exit code 0.
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        if (result.Errors.Count > 0)
        {
            // All messages are printed, not just the first, so several mistakes can be put right
            // in one go.
            foreach (var e in result.Errors) error.WriteLine($"Stuntline: {e.Message}");
            error.WriteLine("Try --help for the options.");
            exitCode = 2;
            return null;
        }
        var sz = result.GetValue(size);
        // Reached only without errors, so the values below already satisfy the checks in Build.
        // CheckDrives stays null unless the option was typed, because LevelCheckCommand takes any
        // list, even an empty one, as the sign that it is a worker.
        return new Options
        {
            Headless = result.GetValue(headless),
            Windowed = result.GetValue(windowed),
            Fullscreen = result.GetValue(fullscreen),
            // a picture is taken of the last frame: without a frame count the run would never end
            Frames = result.GetResult(frames) == null && result.GetValue(screenshot) != null ? ScreenshotFrames : result.GetValue(frames),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Screenshot = result.GetValue(screenshot),
            BenchFrames = result.GetValue(benchFrames),
            Width = sz?.w ?? 1280,
            Height = sz?.h ?? 720,
            SizeGiven = sz != null,
            Autopilot = result.GetValue(autopilot),
            ShotsDir = result.GetValue(shots),
            AutopilotMinutes = result.GetValue(autopilotMinutes),
            TourDir = result.GetValue(tour),
            Mode = result.GetValue(mode),
            Level = result.GetValue(level),
            Vehicle = result.GetValue(vehicle),
            NoAds = result.GetValue(noAds),
            Dev = result.GetValue(dev),
            Bench = result.GetValue(bench),
            BenchOut = result.GetValue(benchOut),
            BenchShort = result.GetValue(benchShort),
            SoundCheckDir = result.GetValue(soundCheck),
            CheckLevels = result.GetValue(checkLevels),
            CheckVehicles = result.GetValue(checkVehicles),
            CheckModes = result.GetValue(checkModes),
            CheckSeconds = result.GetValue(checkSeconds),
            AuthorTimesDir = result.GetValue(writeAuthorTimes),
            IconsDir = result.GetValue(writeIcons),
            CheckWorkers = result.GetValue(checkWorkers),
            CheckDrives = result.GetResult(checkDrives) != null ? result.GetValue(checkDrives)?.Select(d => (d.Item1, d.Item2, d.Item3)).ToList() : null,
        };
    }
}

/// <summary>
/// Holds the entry point and the two ways to run the game. Commands that need a game of their own
/// change the BootOptions from BootOptionsFor and pass them to the loops here, so starting and
/// stopping work the same for them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimes.Mark("program entered");
        // A headless autopilot run readies the store's database and the track building on workers
        // while its command line is read (the parse alone is some 40 ms of a cold start).
        if (Array.IndexOf(args, "--autopilot") >= 0 && Array.IndexOf(args, "--headless") >= 0) AutopilotRun.StartWarmUps();
        var o = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        // Null covers help and version (exit code 0) as well as errors (2); Parse has already
        // written the text for each.
        if (o == null) return exitCode;
        // Done before any command starts, so a long measurement does not end without a place for
        // its results. The check also creates missing output folders.
        if (OutputPaths.Problem(o) is string unwritable)
        {
            Console.Error.WriteLine($"Stuntline: {unwritable}.");
            return 2;
        }
        // The first match wins, so the order counts where two of these are set. The parser already
        // refuses most such pairs.
        if (o.IconsDir != null) return IconFiles.Run(o);
        if (o.Autopilot) return AutopilotRun.Run(o);
        if (o.SoundCheckDir != null) return SoundCheck.Run(o);
        if (o.CheckLevels) return LevelCheckCommand.Run(o);
        if (o.AuthorTimesDir != null) return AuthorTimesCommand.Run(o);
        if (o.TourDir != null) return MenuTour.Run(o);
        if (o.Bench) return Bench.Run(o);
        // Only plain play looks at Headless here; the commands above have returned by now.
        return o.Headless ? RunHeadless(o) : RunWindowed(o);
    }

    /// <summary>
    /// The game's version: the program's own, stamped into it from the project's Version (the one place
    /// it is set); --version prints it, the main menu shows it and the log begins with it.
    /// </summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>The game's start for these options: the tool scenes are offered for --scene.</summary>
    public static BootOptions BootOptionsFor(Options o, bool headless) => new()
    {
        Version = Version,
        DataDir = o.DataDir,
        Headless = headless,
        Scene = o.Scene,
        ToolScenes = Sandbox.ToolScenes.All,
        NoAds = o.NoAds,
        Development = o.Dev,
    };

    /// <summary>Starts the game; on failure says why on the console and returns false.</summary>
    public static bool Boot(BootOptions b)
    {
        // On false the game is not running, and both loops take that as a failed start. The reason
        // goes to the error stream, which keeps the standard output free for results.
        if (GameBoot.Start(b, out var error))
        {
            // Added only once the boot has succeeded, and only on Linux, since NativeHeap.Trim
            // does nothing elsewhere.
            if (OperatingSystem.IsLinux()) Runtime.AddSystem(new NativeHeapTrimmer());
            return true;
        }
        Console.Error.WriteLine($"Stuntline: {error}");
        return false;
    }

    /// <summary>
    /// Plain headless play has no goal of its own, so its end condition stays false and only
    /// frames, a quit or a signal end it.
    /// </summary>
    static int RunHeadless(Options o) => RunHeadless(o, BootOptionsFor(o, headless: true), () => false);

    /// <summary>
    /// The headless loop: frames at a fixed 1/60 s until the frame count, a quit, Ctrl+C (or
    /// SIGTERM, SIGHUP) or <paramref name="finished"/>.
    /// </summary>
    internal static int RunHeadless(Options o, BootOptions boot, Func<bool> finished)
    {
        // Set up before the boot, so that a Ctrl+C during a slow start is noticed at the loop's
        // first check.
        using var signals = new QuitSignals();
        if (!Boot(boot)) return 2;
        // Each frame counts as 1/60 s however long it really takes, so the simulation runs as fast
        // as the machine allows: --frames 600 is 10 seconds of game time.
        const float dt = 1f / 60f;
        // Remembered only for the start-up marks, to notice when the active scene changes.
        var scene = Scenes.GetActiveScene();
        int frame = 0;
        // With Frames at 0 the loop has no bound of its own and relies on the breaks inside.
        for (; o.Frames == 0 || frame < o.Frames; frame++)
        {
            if (signals.Requested) break;
            // The clock is read only when start-up times are recorded; the 0 used otherwise is not
            // looked at.
            long started = StartupTimes.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Runtime.Frame(dt);
            // Marks just the frames longer than 20 ms, so the slow steps of a start stand out from
            // the ordinary ones.
            if (StartupTimes.Enabled && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds > 20)
                StartupTimes.Mark($"frame {frame} took {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            if (StartupTimes.Enabled && Scenes.GetActiveScene() != scene)
            {
                StartupTimes.Mark($"frame {frame}: the scene before ends");
                scene = Scenes.GetActiveScene();
            }
            // Asked after the frame, so a finish set during it, as LevelCheckCommand's onDone
            // does, ends the loop before another frame runs.
            if (Runtime.QuitRequested || signals.Requested || finished()) break;
        }
        StartupTimes.Mark($"frame {frame}: the last");
        // The normal ends of the loop all come through here, so the game is shut down in order
        // after Ctrl+C too. The code is 0 whatever ended the loop, which is why a caller such as
        // FreshGameDrive keeps its own flag for whether it finished.
        Runtime.Quit();
        StartupTimes.Mark("quit");
        return 0;
    }

    /// <summary>
    /// Plain windowed play: claims the data folder, then runs the window with the ordinary boot
    /// options. The claim comes first because the boot happens only once the window is open.
    /// </summary>
    static int RunWindowed(Options o)
    {
        // a second copy on the same saves is refused before it opens a window or a sound device
        try { Runtime.ClaimDataFolder(o.DataDir ?? GameBoot.DefaultDataDir); }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"Stuntline: the game is already running: {e.Message}. Close it first.");
            return 2;
        }
        // Covers a missing display and a failed boot alike: with no booted game, the folder
        // claimed above has to be given back here.
        try { return RunWindowed(o, () => Boot(BootOptionsFor(o, headless: false))); }
        finally { if (!Runtime.IsBooted) DataFolderLock.Release(); } // a start that ended before the boot
    }

    /// <summary>
    /// Takes the boot as a delegate so that a caller can start the game with options of its own, as
    /// MenuTour does with its temporary folder. It claims no data folder itself.
    /// </summary>
    internal static int RunWindowed(Options o, Func<bool> boot)
    {
        // The window library gives up deep inside on a display it cannot reach; say so plainly instead.
        if (OperatingSystem.IsLinux())
        {
            // Both variables are passed on, since a Linux desktop may offer an X display, a
            // Wayland one or both. A null answer means that no problem was found.
            var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), DisplayCheck.Patience);
            if (problem != null)
            {
                Console.Error.WriteLine($"Stuntline: {problem} Run it on a desktop, under xvfb-run, or with --headless.");
                return 2;
            }
        }
        using var signals = new QuitSignals();
        var w = WindowOptionsFor(o, boot);
        // Lets the window's loop see Ctrl+C and the other signals, much as the headless loop
        // checks signals.Requested itself.
        w.StopRequested = () => signals.Requested;
        return Engine.RaylibBackend.WindowHost.Run(w);
    }

    /// <summary>The window for these options, booting the game with <paramref name="boot"/> once it is open.</summary>
    public static Engine.RaylibBackend.WindowOptions WindowOptionsFor(Options o, Func<bool> boot) => new()
    {
        Title = Game.Common.GameIdentity.ProductName,
        Width = o.Width,
        Height = o.Height,
        SizeGiven = o.SizeGiven,
        Windowed = o.Windowed,
        Fullscreen = o.Fullscreen,
        Frames = o.Frames,
        ScreenshotPath = o.Screenshot,
        BenchFrames = o.BenchFrames,
        SceneName = o.Scene,
        Boot = boot,
    };
}
