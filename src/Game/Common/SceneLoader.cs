#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Modules;


namespace Game.Common;

/// <summary>
/// The persistent loading overlay: covers the screen, loads the requested scene in the background,
/// runs its progress bar for the given duration, then fades out once both are done. A new request
/// restarts it; the last request's scene and callback win.
/// </summary>
public class SceneLoader : SingletonDontDestroyMono<SceneLoader>
{
    /// <summary>Identifier of the overlay's animations, shared by their start and their stop.</summary>
    public const string TweenId = "SceneLoader.Overlay";

    public SlicedFilledImage progress;
    public Text labelLoading;
    public CanvasGroup _canvasGroup;
    public bool isLoadingUIProgressOver;

    Coroutine loadRoutine;
    Action onHided;
    float fadeSeconds = DefaultFadeSeconds;

    /// <summary>The scene the running load asked for, or null when idle.</summary>
    public string LoadingScene { get; private set; }

    public void LoadScene(string sceneName, float duration, Action onHided) => LoadScene(sceneName, duration, onHided, DefaultFadeSeconds);

    /// <summary>Seconds the overlay takes to fade once the scene is loaded and the bar is full.</summary>
    public const float DefaultFadeSeconds = 1f;

    /// <summary>As <see cref="LoadScene(string, float, Action)"/>, with the overlay fading in <paramref name="fadeSeconds"/> (a quick retry).</summary>
    public void LoadScene(string sceneName, float duration, Action onHided, float fadeSeconds)
    {
        this.fadeSeconds = Math.Max(0f, fadeSeconds);
        if (Scenes.IndexOf(sceneName) < 0)
        {
            // A scene the build does not hold: say so and stay where the game is, with the overlay as it was.
            Engine.Log.Error($"Cannot load scene '{sceneName}': it is not in the build list.");
            return;
        }
        this.onHided = onHided;
        Tweens.Kill(TweenId);
        if (loadRoutine != null) StopCoroutine(loadRoutine);
        SetActiveCanvasGroup(true);
        if (_canvasGroup != null) _canvasGroup.alpha = 1f;
        isLoadingUIProgressOver = false;
        LoadingScene = sceneName;
        loadRoutine = StartCoroutine(LoadSequence(sceneName, duration));
    }

    // While the overlay stands opaque over the whole screen the scene below is not drawn at all.
    public override void LateUpdate() => Engine.Rendering.RenderSettings.sceneCovered =
        _canvasGroup != null && _canvasGroup.gameObject.activeInHierarchy && _canvasGroup.alpha >= 0.999f;

    public override void OnDestroy()
    {
        Engine.Rendering.RenderSettings.sceneCovered = false;
        base.OnDestroy();
    }

    public void SetActiveCanvasGroup(bool enable)
    {
        if (_canvasGroup != null) _canvasGroup.gameObject.SetActive(enable);
    }

    IEnumerator LoadSequence(string sceneName, float duration)
    {
        var op = Scenes.LoadSceneAsync(sceneName);
        DoUILoadingProgress(duration);
        while (!op.isDone) yield return null;
        if (!Platform.IsHeadless)
        {
            // the new scene built itself in its first frames; what the build threw away is collected
            // now, behind the overlay, instead of in the middle of the drive, and the collector gives
            // the emptied regions back to the system (a load's scratch arrays otherwise keep some
            // 60 MB committed for the rest of the level). The live heap is some 30 MB: the pause is
            // 10-15 ms of a frame no one sees.
            yield return null;
            yield return null;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
        }
        while (!isLoadingUIProgressOver) yield return null;
        DoHideUILoading();
        LoadingScene = null;
        loadRoutine = null;
        var callback = onHided;
        onHided = null;
        callback?.Invoke();
    }

    void DoUILoadingProgress(float duration)
    {
        SetProgress(0f, "Loading... 0%");
        Tweens.Float(0f, 100f, duration, p => SetProgress(p / 100f, "Loading... " + p.ToString("0", CultureInfo.InvariantCulture) + "%"))
            .SetEase(Ease.Linear)
            .SetId(TweenId)
            .OnComplete(() => isLoadingUIProgressOver = true);
    }

    void SetProgress(float fill, string label)
    {
        if (labelLoading != null) labelLoading.text = label;
        if (progress != null) progress.fillAmount = fill;
    }

    void DoHideUILoading()
    {
        if (_canvasGroup == null) return;
        var group = _canvasGroup;
        Tweens.To(() => group.alpha, a => group.alpha = a, 0f, fadeSeconds)
            .SetEase(Ease.Linear)
            .SetId(TweenId)
            .OnComplete(() => SetActiveCanvasGroup(false));
    }
}

/// <summary>Loads its scene behind the overlay when it starts.</summary>
public class SceneAutoLoadOnStart : Behaviour
{
    public SceneReference scene = new();
    public float duration = 1f;

    public override void Start() => SceneLoader.Instance?.LoadScene(scene.scenePath, duration, null);
}
