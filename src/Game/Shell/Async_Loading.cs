/*
 * Loads the scene named in the saved preferences while a bar and a percentage label show progress.
 * Start takes the name and calls loadButton, which runs LoadSequence as a coroutine, one pass per
 * frame. The new scene's activation is held back until the load reports 0.9.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;
using Game.Common;

namespace Game.Shell;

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
        // Replaces any authored name; null when there is no database.
        scenename = Toolbox.DB?.prefs.lastSelectedscenename;
        Engine.Log.Info("scenename :" + scenename);
        loadButton();
    }

    public void loadButton()
    {
        // Ends a sequence still running, so two never drive the bar together.
        StopAllCoroutines();
        StartCoroutine(LoadSequence());
    }

    public override void Update() => Engine.Log.Info("Time scale: " + Time.timeScale);

    IEnumerator LoadSequence()
    {
        yield return null;
        var op = Scenes.LoadSceneAsync(scenename);
        if (op.failed) yield break;
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            // the bar eases towards the load's progress, never waiting on the real load to move
            if (loadingSlider != null)
            {
                float target = Math.Max(op.progress / 0.9f, loadingSlider.fillAmount);
                // Adds a steady share of LoadTime plus a tenth of the gap. From 0.2, with progress
                // 0.45 (target 0.5), a 0.02 s frame and LoadTime 2: 0.2 + 0.01 + 0.03 = 0.24.
                loadingSlider.fillAmount = Math.Min(1f, loadingSlider.fillAmount + Time.deltaTime / Math.Max(0.01f, LoadTime) + (target - loadingSlider.fillAmount) * 0.1f);
            }
            if (loadingText != null) loadingText.text = string.Format("{0}%", (op.progress * 100f).ToString("F0"));
            Engine.Log.Info($"Loading progress: {op.progress} done: {op.isDone} label: {loadingText?.text}");
            // Depends on the load alone, so the bar need not be full.
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
    }
}
