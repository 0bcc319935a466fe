/*
 * Holds two alternative screens that load the scene named in the player record, plus a panel fade.
 * ScreenLoader loads directly, outlives the scene change and destroys itself after fading;
 * Async_Loading loads in the background and holds activation until progress reaches 0.9. All three
 * run their work as coroutines, and a restart stops the running one first so that two never drive
 * the same visuals.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Shell;

/// <summary>A loading screen that loads the recorded gameplay scene directly, then fades its own overlay and goes.</summary>
public class ScreenLoader : Behaviour
{
    public string sceneToLoad;
    public CanvasGroup canvasGroup;

    public override void Start()
    {
        if (Toolbox.GameManager != null) Toolbox.GameManager.call_ad_before_gameplay = true;
        sceneToLoad = Toolbox.DB?.prefs.lastSelectedscenename;
        // Must come before the load: the fade coroutine runs on this object and has to survive the
        // scene being replaced.
        DontDestroyOnLoad(gameObject);
        StartGame();
    }

    public void StartGame()
    {
        StopAllCoroutines();
        StartCoroutine(LoadSequence());
    }

    public void OpenLink(string url) => Platform.OpenUrl(url);

    IEnumerator LoadSequence()
    {
        Scenes.LoadScene(sceneToLoad);
        yield return null;
        float start = canvasGroup != null ? canvasGroup.alpha : 0f;
        // Fades over about one second of summed frame time, from whatever alpha the overlay had;
        // starting at 0.8, t = 0.5 gives 0.4.
        for (float t = 0f; t < 1f; t += Time.deltaTime)
        {
            if (canvasGroup != null) canvasGroup.alpha = MathUtil.Lerp(start, 0f, t);
            yield return null;
        }
        if (canvasGroup != null) canvasGroup.alpha = 0f;
        Destroy(gameObject);
    }
}

/// <summary>A loading screen with its own bar that loads the recorded gameplay scene in the background.</summary>
public class Async_Loading : Behaviour
{
    public Image loadingSlider;
    public Text loadingText;
    public float LoadTime = 2f;
    public string scenename;

    public override void Start()
    {
        Time.timeScale = 1f;
        scenename = Toolbox.DB?.prefs.lastSelectedscenename;
        Engine.Log.Info("scenename :" + scenename);
        loadButton();
    }

    public void loadButton()
    {
        StopAllCoroutines();
        StartCoroutine(LoadSequence());
    }

    public override void Update() => Engine.Log.Info("Time scale: " + Time.timeScale);

    IEnumerator LoadSequence()
    {
        yield return null;
        var op = Scenes.LoadSceneAsync(scenename);
        // Ends the sequence and leaves the screen showing; loadButton can start another attempt.
        if (op.failed) yield break;
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            // the bar eases towards the load's progress, never waiting on the real load to move
            if (loadingSlider != null)
            {
                // Taking the larger value keeps the bar from moving back. With LoadTime 2, a 0.1 s
                // frame, fill 0.2 and progress 0.45, the target is 0.5 and the fill becomes 0.2 +
                // 0.05 + 0.03 = 0.28.
                float target = Math.Max(op.progress / 0.9f, loadingSlider.fillAmount);
                loadingSlider.fillAmount = Math.Min(1f, loadingSlider.fillAmount + Time.deltaTime / Math.Max(0.01f, LoadTime) + (target - loadingSlider.fillAmount) * 0.1f);
            }
            if (loadingText != null) loadingText.text = string.Format("{0}%", (op.progress * 100f).ToString("F0"));
            Engine.Log.Info($"Loading progress: {op.progress} done: {op.isDone} label: {loadingText?.text}");
            // Activation depends on the load alone, so the scene may switch before the bar is
            // full.
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
    }
}

/// <summary>Fades its panel in whenever it is shown.</summary>
public class FadeIn : Behaviour
{
    public float taketime = 0.5f;
    public CanvasGroup canvasGroup;
    public float time;

    Coroutine fade;

    public override void OnEnable()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        fade = StartCoroutine(Fade());
    }

    public override void OnDisable()
    {
        // Resetting alpha and time makes the next showing fade from the beginning.
        if (canvasGroup != null) canvasGroup.alpha = 0f;
        time = 0f;
        StopAllCoroutines();
        fade = null;
    }

    public void FadeEffect()
    {
        if (fade != null) StopCoroutine(fade);
        fade = StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        if (canvasGroup == null) yield break;
        float from = canvasGroup.alpha;
        // A taketime of 0 or less skips the loop, so no division by zero occurs and the panel is
        // opaque at once.
        while (time < taketime)
        {
            canvasGroup.alpha = MathUtil.Lerp(from, 1f, time / taketime);
            yield return null;
            time += Time.deltaTime;
        }
        canvasGroup.alpha = 1f;
        fade = null;
    }
}
