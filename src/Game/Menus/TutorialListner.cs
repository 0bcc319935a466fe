#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>
/// A tutorial: a fixed run of steps, each with its own object, a heading, a text and a voice-over;
/// Okay moves on. The music is turned down while it runs; at the end the stored volumes come back
/// and the game runs at normal speed. Each showing starts it from the first step.
/// </summary>
public class TutorialListner : Behaviour
{
    public GameObject[] steps = Array.Empty<GameObject>();
    public string[] stepDescriptionHeadingVal = Array.Empty<string>();
    public string[] stepDescriptionBodyVal = Array.Empty<string>();
    /// <summary>Writes a step's text at the moment it is shown (the keys as they are bound now); null: the fixed texts.</summary>
    public Func<int, string> bodyFor;
    public AudioClip[] stepVoiceover = Array.Empty<AudioClip>();
    public GameObject descriptionObj;
    public Text descriptionHeadingTxt, descriptionBodyTxt;
    /// <summary>Shows "2 / 5" (optional).</summary>
    public Text pageTxt;
    /// <summary>The label of the Okay button, which says so on the last step (optional).</summary>
    public Text okayTxt;
    /// <summary>Runs when the tutorial ends (optional).</summary>
    public Action onEnd;

    int curIndex;

    public int CurrentStep => curIndex;

    public override void OnEnable()
    {
        foreach (var s in steps) if (s.IsAlive()) s.SetActive(false);
        if (steps.Length == 0)
        {
            End();
            return;
        }
        var sm = Toolbox.Soundmanager;
        if (sm?.musicSource != null) sm.Set_MusicVolume(Math.Clamp(sm.musicSource.volume - 0.5f, 0f, 1f));
        curIndex = 0;
        ShowStep(0);
    }

    public void ShowStep(int _index)
    {
        if (_index >= steps.Length)
        {
            End();
            return;
        }
        if (steps[_index].IsAlive()) steps[_index].SetActive(true);
        if (descriptionHeadingTxt != null) descriptionHeadingTxt.text = At(stepDescriptionHeadingVal, _index);
        if (descriptionBodyTxt != null)
        {
            descriptionBodyTxt.text = bodyFor?.Invoke(_index) ?? At(stepDescriptionBodyVal, _index);
            descriptionBodyTxt.GetComponent<Game.Visuals.UITextTypeWriter>()?.Play(); // types the new text out
        }
        if (pageTxt != null) pageTxt.text = $"{_index + 1} / {steps.Length}";
        if (okayTxt != null) okayTxt.text = _index == steps.Length - 1 ? "LET'S DRIVE" : "NEXT";
        var clip = _index < stepVoiceover.Length ? stepVoiceover[_index] : null;
        if (clip != null) Toolbox.Soundmanager?.PlaySoundAfterStop(clip);
    }

    static string At(string[] a, int i) => i < a.Length ? a[i] ?? "" : "";

    public void OnPress_Okay()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("Tutorial_Press_Okay");
        MenuSounds.Design("Tutorial_Press_Okay");
        if (curIndex < steps.Length && steps[curIndex].IsAlive()) steps[curIndex].SetActive(false);
        curIndex++;
        ShowStep(curIndex);
    }

    public void End()
    {
        var prefs = Toolbox.DB?.prefs;
        var sm = Toolbox.Soundmanager;
        if (prefs != null && sm != null)
        {
            // a switched-off source stays silent
            sm.Set_SoundVolume(prefs.gameSound ? prefs.soundVolume : 0f);
            sm.Set_MusicVolume(prefs.gameAudio ? prefs.musicVolume : 0f);
        }
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        onEnd?.Invoke();
    }
}
