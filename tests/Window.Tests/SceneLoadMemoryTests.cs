using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;
using Xunit;

namespace Window.Tests;

/// <summary>
/// A thousand scene loads in the window, between the test track and the showcase: the process's
/// memory after them stays within 48 MB of what it was after the first hundred.
/// </summary>
public sealed class SceneLoadMemoryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-loads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public const long BoundBytes = 48L * 1024 * 1024;

    sealed class Alternate : Behaviour
    {
        public int loads;
        public long afterHundred, afterAll;
        public int target = 1000;

        public override void Update()
        {
            if (loads >= target) { Platform.Quit(); return; }
            loads++;
            if (loads == 100) afterHundred = Settle();
            if (loads == target) afterAll = Settle();
            Scenes.LoadScene(loads % 2 == 0 ? "TestTrack" : "Showcase");
        }

        static long Settle()
        {
            // sounds still being made in the background (an earlier boot's music) would count as growth
            Engine.Audio.AudioClip.WaitForBackground(TimeSpan.FromSeconds(30));
            // an aggressive, compacting collection gives back to the system what the heap holds free,
            // so the working set is what is alive, not what earlier tests of the process left reserved
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            return self.WorkingSet64;
        }
    }

    [DisplayFact]
    public void A_thousand_scene_loads_stay_within_the_memory_bound()
    {
        Alternate counter = null;
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 1280, Height = 720,
            Boot = WindowBoot.With(dir, "TestTrack", afterBoot: () =>
            {
                foreach (var (name, build) in Sandbox.ToolScenes.All)
                    if (name == "Showcase") Scenes.AddToBuild(name, build);
                var go = new GameObject("Loader");
                EngineObject.DontDestroyOnLoad(go);
                counter = go.AddComponent<Alternate>();
            }),
        });
        Assert.Equal(0, rc);
        Assert.Equal(1000, counter.loads);
        long growth = counter.afterAll - counter.afterHundred;
        Assert.True(growth < BoundBytes, $"memory grew by {growth / (1024 * 1024)} MB over 900 loads (bound {BoundBytes / (1024 * 1024)} MB)");
    }
}
