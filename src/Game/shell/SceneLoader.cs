using Engine;
using Game.Modules;

namespace Game.Shell;

/// <summary>The persistent loading overlay that loads scenes behind a progress bar.</summary>
public partial class SceneLoader : SingletonDontDestroyMono<SceneLoader>
{
    public void LoadScene(string sceneName, float duration, Action onHided)
    {
        Scenes.LoadScene(sceneName);
    }
}
