#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Results;

/// <summary>
/// A small panel that offers a video: the game runs on for 0.8 s after it shows, then stands still
/// until one of its buttons is pressed.
/// </summary>
public class WatchVideoListner : Behaviour
{
    public Text messageTxt, HeaderTxt;

    public override void OnEnable() => Invoke(nameof(PauseState), 0.8f);
    public override void OnDisable() => CancelInvoke(nameof(PauseState));

    public void PauseState() => Time.timeScale = 0f;

    public void UpdateTxt(string _str, string str)
    {
        if (messageTxt != null) messageTxt.text = _str ?? "";
        if (HeaderTxt != null) HeaderTxt.text = str ?? "";
    }

    public void OnPress_Okay()
    {
        Time.timeScale = 1f;
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }

    public void OnPress_WatchVideo()
    {
        Time.timeScale = 1f;
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("OnPress_WatchVideo_Press_Store");
        gameObject.SetActive(false);
    }
}
