using Content;
using Engine;

namespace App;

/// <summary>
/// --autopilot: the game drives a level by itself, headless or in the window where a player can
/// watch. It runs on a copy of the player's saves, so their record is never changed.
/// </summary>
static class AutopilotRun
{
    public static int Run(Options o)
    {
        var why = Game.Tools.AutopilotRun.Check(Content.Data.AuthoredRecord.Create(), o.Mode, o.Level, o.Vehicle);
        if (why != null)
        {
            Console.Error.WriteLine($"Stuntline: {why}.");
            return 2;
        }
        var copy = Path.Combine(Path.GetTempPath(), "stuntline-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            var saves = Path.Combine(o.DataDir ?? GameBoot.DefaultDataDir, Game.Common.GameIdentity.StoreFileName);
            if (File.Exists(saves)) File.Copy(saves, Path.Combine(copy, Game.Common.GameIdentity.StoreFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stuntline: cannot make a copy of the saves for the autopilot: {e.Message}");
            return 2;
        }

        int exitCode = 2;
        string lastZone = null;
        bool finished = false;
        string what = $"mode {o.Mode} level {o.Level} vehicle {o.Vehicle}";
        void OnDone(bool? outcome, float seconds)
        {
            finished = true;
            exitCode = outcome switch { true => 0, false => 1, null => 2 };
            Console.WriteLine(outcome switch
            {
                true => $"level complete: {what} in {seconds:0.0} s",
                false => $"level failed: {what} after {seconds:0.0} s" + (lastZone != null ? $" (in the zone '{lastZone}')" : ""),
                null => $"level not finished: {what} within {o.TimeLimit:0} s",
            });
            if (!o.Headless) Platform.Quit();
        }
        var boot = Program.BootOptionsFor(o, o.Headless);
        boot.DataDir = copy;
        boot.EchoLog = false;
        boot.LogListener = (level, text) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
            if (text.StartsWith("Name :", StringComparison.Ordinal)) lastZone = text[6..];
        };
        boot.BeforeFirstScene = () =>
        {
            // a tool's run on a copy of the saves: no privacy question (it would wait for a player) and no ads
            if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
            Game.Services.GameServicesController.AdsOffForRun = true;
            var run = new GameObject("Autopilot").AddComponent<Game.Tools.AutopilotRun>();
            run.mode = o.Mode;
            run.level = o.Level;
            run.vehicle = o.Vehicle;
            run.timeLimit = o.TimeLimit;
            run.linger = o.Headless ? 0f : 3.5f;
            run.onDone = OnDone;
            if (o.ShotsDir != null)
                run.onMoment = moment => Engine.RaylibBackend.WindowHost.RequestScreenshot(
                    Path.Combine(o.ShotsDir, $"mode{o.Mode}-level{o.Level}-vehicle{o.Vehicle}-{moment}.png"));
        };
        try
        {
            int rc = o.Headless
                ? Program.RunHeadless(o, boot, () => finished)
                : Program.RunWindowed(o, () => Program.Boot(boot));
            if (!finished)
            {
                if (rc != 0) return rc;
                Console.WriteLine($"level not finished: {what} (the game stopped first)");
                return 2;
            }
            return exitCode;
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
