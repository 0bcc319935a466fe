using Engine;

namespace Sandbox;

/// <summary>The tool scenes, by name; the program adds one to the build list when asked for it by name.</summary>
public static class ToolScenes
{
    public static readonly IReadOnlyList<(string name, Action<Scene> build)> All = new (string, Action<Scene>)[]
    {
        (Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build),
        (Showcase.CoinFieldScene.Name, Showcase.CoinFieldScene.Build),
        (TestTrack.TestTrackScene.Name, TestTrack.TestTrackScene.Build),
    };
}
