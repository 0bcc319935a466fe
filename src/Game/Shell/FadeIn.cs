/*
 * Raises the panel's CanvasGroup to full opacity over taketime seconds. OnEnable and FadeEffect
 * both start the Fade coroutine, which advances the shared time field once per frame. OnDisable
 * clears alpha and time, so the next enable fades from transparent.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Shell;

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
        while (time < taketime)
        {
            // From alpha 0 with taketime 0.5, a time of 0.25 gives alpha 0.5.
            canvasGroup.alpha = MathUtil.Lerp(from, 1f, time / taketime);
            yield return null;
            time += Time.deltaTime;
        }
        // The loop ends without drawing its last step, so full opacity is set here.
        canvasGroup.alpha = 1f;
        fade = null;
    }
}
