/*
 * Loads the scene named in the player record and covers the change with its own overlay. Start
 * flags the game manager, reads the name and hands over to LoadSequence, which requests the load,
 * fades the overlay and destroys this object.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;
using Game.Common;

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
        // Must come before the load, which would otherwise remove this object and end its
        // coroutine before the fade.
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
        // t is both elapsed seconds and blend factor, so the fade lasts one second: from alpha
        // 0.8, t = 0.5 gives 0.4.
        for (float t = 0f; t < 1f; t += Time.deltaTime)
        {
            if (canvasGroup != null) canvasGroup.alpha = MathUtil.Lerp(start, 0f, t);
            yield return null;
        }
        if (canvasGroup != null) canvasGroup.alpha = 0f;
        Destroy(gameObject);
    }
}
