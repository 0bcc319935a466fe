using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Hud;
using Game.Shell;

namespace Game.Menus;

/// <summary>A yes-or-no dialog: either answer reports itself and closes; what it confirms is wired by the layout.</summary>
public class SureListner : Behaviour
{
    public void OnPress_Yes()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("Sure_Press_Yes");
        gameObject.SetActive(false);
    }

    public void OnPress_No()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("Sure_Press_No");
        gameObject.SetActive(false);
    }
}

/// <summary>The unlock message: one picture of a list, and an Okay that removes the dialog for good.</summary>
public class UnlockMsgListner : Behaviour
{
    public Image img;
    public Sprite[] productImg = Array.Empty<Sprite>();

    public void EnableProduct(int _val)
    {
        if (img == null || _val < 0 || _val >= productImg.Length)
        {
            Log.Warning($"The unlock message has no picture {_val}.");
            return;
        }
        img.sprite = productImg[_val];
    }

    public void OnPress_Okay()
    {
        MenuSounds.Play(s => s.buttonPress);
        Destroy(gameObject);
    }
}

/// <summary>Opens the address a button was given in the layout.</summary>
public class DummyListner : Behaviour
{
    public void OpenLink(string url) => Platform.OpenUrl(url);
}

/// <summary>
/// The privacy question asked once, before the menu: Yes keeps the player's consent to analytics,
/// No withdraws it (and no analytics event is written while it is withdrawn). Either answer loads the menu.
/// </summary>
public class PrivacyPolicyListner : Behaviour
{
    /// <summary>Set in the store once the player has answered.</summary>
    public const string AnsweredKey = "privacy.answered";

    public static bool Answered => KeyValueStore.GetInt(AnsweredKey, 0) == 1;

    public void OnPress_Yes()
    {
        MenuSounds.Design("PrivacyPolicy_Press_Yes");
        if (Toolbox.DB != null) Toolbox.DB.prefs.userConsent = true;
        Close();
        MenuSounds.Play(s => s.okyesNo);
    }

    public void OnPress_No()
    {
        MenuSounds.Design("PrivacyPolicy_Press_No");
        if (Toolbox.DB != null) Toolbox.DB.prefs.userConsent = false;
        Close();
        MenuSounds.Play(s => s.okyesNo);
    }

    public void OnPress_PrivacyLink()
    {
        MenuSounds.Design("PrivacyPolicy_Press_PrivacyLink");
        Platform.OpenUrl(GameLinks.PrivacyPolicyAddress);
    }

    /// <summary>Loads the menu, keeps the answer, and hides the dialog.</summary>
    public void Close()
    {
        bool consent = Toolbox.DB == null || Toolbox.DB.prefs.userConsent;
        Toolbox.GameManager?.Load_MenuScene(false, consent ? 0f : 10f);
        // the answer stands: a No stays a No (the player can change it in the settings)
        KeyValueStore.SetInt(AnsweredKey, 1);
        Toolbox.DB?.Save_Json_Prefs();
        MenuSounds.Design("PrivacyPolicy_Press_Close");
        gameObject.SetActive(false);
    }
}

/// <summary>The rating dialog after a level: whichever way it closes, the level complete panel shows.</summary>
public class RateUsListner : Behaviour
{
    public void OnPress_Rate()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("RateUs_Pressed");
        MenuSounds.Event("RateUs_Pressed");
        if (Toolbox.DB != null) Toolbox.DB.prefs.appRated = true;
        if (Toolbox.GameManager != null) Platform.OpenUrl(Toolbox.GameManager.Get_RateUsLink());
        Close();
    }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("RateUs_Closed");
        MenuSounds.Design("RateUs_Closed");
        Close();
    }

    public void Close()
    {
        var hud = Toolbox.HUDListner;
        if (hud.IsAlive() && hud.CompletePanel.IsAlive()) hud.CompletePanel.SetActive(true);
        gameObject.SetActive(false);
    }
}

/// <summary>
/// The chapter row of the mode screen: one button per mode. An open chapter moves on to its
/// levels; while the training mode is selected each chapter but the last two shows its mode's lock.
/// </summary>
public class ChapterSelection : Behaviour
{
    public Transform content;

    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null || content == null || prefs.lastSelectedGameMode != 0) return;
        for (int i = 0; i < content.childCount - 2; i++)
            content.GetChild(i).GetComponent<ModebtnListner>()?.Lock_Status(!prefs.Get_ModeUnlockStatus(i));
    }

    public void OnPress_chapterButton(GameObject button)
    {
        MenuSounds.Design("ChapSelection_Press_Play");
        if (button == null || content == null || button.transform.parent != content) return;
        Stack?.ShowNextUI();
    }
}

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
            descriptionBodyTxt.text = At(stepDescriptionBodyVal, _index);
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

/// <summary>
/// The promotion icon of the main menu: it shows the maker's other games one after another, each
/// for <see cref="DelayForNext"/> seconds, and opens the one on screen when pressed. The place in
/// the cycle is kept while the menu is hidden.
/// </summary>
public class AdiconListner : Behaviour
{
    public int curricon;
    public float DelayForNext = 5f;
    public Image currIconImage;

    Coroutine cycle;

    static Game.Services.AdIconHandler Handler => Toolbox.AdIconHandler;

    public override void OnEnable() => cycle = StartCoroutine(Cycle());

    public override void OnDisable()
    {
        if (cycle != null) StopCoroutine(cycle);
        cycle = null;
    }

    System.Collections.IEnumerator Cycle()
    {
        bool first = true;
        while (true)
        {
            var h = Handler;
            int count = h?.Count ?? 0;
            if (count == 0) yield break; // nothing to promote: the icon stays as it is
            if (!first) curricon = curricon < count - 1 ? curricon + 1 : 0;
            else if (curricon >= count) curricon = 0;
            first = false;
            if (currIconImage != null) currIconImage.sprite = h.GameIcon[curricon];
            if (DelayForNext <= 0f) yield return null;
            else yield return Wait.Seconds(DelayForNext);
        }
    }

    public void On_PressAdIcon()
    {
        MenuSounds.Play(s => s.buttonPress);
        Handler?.OpenLink(curricon);
    }
}
