#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Modules;

public enum MenuTransitionState { None = 0, Show = 1, Hide = 2 }

/// <summary>
/// Shows and hides a dialog with a short fade and grow on the real clock, so a paused game animates
/// its dialogs too. When the animation ends the matching callback runs, unless the other animation
/// started meanwhile.
/// </summary>
public class MenuTransition : Behaviour
{
    public Action OnShowDone;
    public Action OnHideDone;
    public MenuTransitionState state;

    /// <summary>Seconds the "Show" and the "Hide" animations last.</summary>
    public float showLength = 0.2f;
    public float hideLength = 0.15f;
    /// <summary>What fades (the dialog's group) and what grows (its panel); either may be missing.</summary>
    public CanvasGroup group;
    public Transform panel;

    public override void Awake() => group ??= GetComponent<CanvasGroup>();

    public void Show(Action onDone)
    {
        state = MenuTransitionState.Show;
        OnShowDone = onDone;
        Play(MenuTransitionState.Show, showLength);
    }

    public void Hide(Action onDone)
    {
        state = MenuTransitionState.Hide;
        OnHideDone = onDone;
        Play(MenuTransitionState.Hide, hideLength);
    }

    void Play(MenuTransitionState which, float length)
    {
        StopAllCoroutines();
        if (!gameObject.activeInHierarchy)
        {
            // a switched-off dialog has nothing to animate: the animation is over at once
            Finish(which);
            return;
        }
        StartCoroutine(Run(which, length));
    }

    IEnumerator Run(MenuTransitionState which, float length)
    {
        bool showing = which == MenuTransitionState.Show;
        for (float t = 0f; t < length; t += Time.unscaledDeltaTime)
        {
            Pose(showing ? t / length : 1f - t / length);
            yield return null;
        }
        Pose(showing ? 1f : 0f);
        Finish(which);
    }

    void Pose(float k)
    {
        if (group != null) group.alpha = k;
        if (panel != null)
        {
            float s = 0.9f + 0.1f * k;
            panel.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    void Finish(MenuTransitionState which)
    {
        if (state != which) return;
        state = MenuTransitionState.None;
        var done = which == MenuTransitionState.Show ? OnShowDone : OnHideDone;
        done?.Invoke();
    }
}
