using System.Diagnostics;
using System.Globalization;
using Content;
using Engine;
using Engine.RaylibBackend;

namespace App;

/// <summary>
/// --autopilot --bench-frames N in the window: the autopilot drives the level behind the game's own
/// chase camera, frames a fixed 1/60 s apart as fast as the machine draws them, and once the car has
/// driven a few seconds the next N frames are timed (the engine's frame, the drawing and the
/// presenting). The same measure for any level, the endless road among them, so levels can be
/// set side by side.
/// </summary>
static partial class AutopilotRun
{
    /// <summary>Seconds of driving before the timed frames: the first uploads and the start's stretches are behind.</summary>
    const float SettleSeconds = 5f;

    static int MeasureFrames(Options o, BootOptions boot, Func<bool> finished)
    {
        var w = Program.WindowOptionsFor(new Options { Frames = 0 }, () => Program.Boot(boot));
        w.Driver = frames =>
        {
            const float dt = 1f / 60f;
            var total = new List<double>(o.BenchFrames);
            var logic = new List<double>(o.BenchFrames);
            var draw = new List<double>(o.BenchFrames);
            var present = new List<double>(o.BenchFrames);
            float driving = 0f;
            int calls = 0, vertices = 0;
            var clock = Stopwatch.StartNew();
            while (total.Count < o.BenchFrames)
            {
                frames.Frame(dt);
                if (!Runtime.IsBooted || frames.Closed || finished()) break;
                if (clock.Elapsed.TotalMinutes > 10) break;
                if (EngineObject.FindObjectOfType<Game.Tools.Autopilot>() is not { } pilot || !pilot.IsAlive()) continue;
                driving += dt;
                if (driving < SettleSeconds) continue;
                logic.Add(frames.LastLogicMs);
                draw.Add(frames.LastDrawMs);
                present.Add(frames.LastPresentMs);
                total.Add(frames.LastLogicMs + frames.LastDrawMs + frames.LastPresentMs);
                calls = Math.Max(calls, frames.DrawCalls);
                vertices = Math.Max(vertices, frames.Vertices);
            }
            if (total.Count == 0)
            {
                Console.WriteLine("frames not measured: the autopilot never drove long enough");
                return 2;
            }
            var endless = Game.Common.Toolbox.GameplayController as Game.Level.EndlessRunController;
            string far = endless != null ? string.Create(CultureInfo.InvariantCulture, $", to {endless.Distance:0} m") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames: mode {o.Mode} level {o.Level} vehicle {o.Vehicle}, {total.Count} frames at 1280x720 from {SettleSeconds:0} s of driving{far}: " +
                $"median {Percentile(total, 0.5):0.00} ms, p99 {Percentile(total, 0.99):0.00} ms " +
                $"(engine {Percentile(logic, 0.5):0.00}, drawing {Percentile(draw, 0.5):0.00}, presenting {Percentile(present, 0.5):0.00} ms medians), up to {calls} draw calls and {vertices / 1000} thousand vertices"));
            return 0;
        };
        return WindowHost.Run(w);
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
