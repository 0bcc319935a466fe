/*
 * Stops the game for as long as its object is active: OnEnable asks the run controller to hide the
 * HUD, mutes the listener and sets the time scale to 0, and OnDisable starts time again. The
 * button handlers do their own work first and then deactivate the object, which runs OnDisable.
 * Time scale and volume are global, so a new way out must deactivate the panel too, or the game
 * stays frozen.
 */
using Engine;
using Engine.Audio;
using Game.Common;
using Game.Progress;

namespace Game.Hud;

/// <summary>The pause panel: freezes the game and offers resume, restart and home.</summary>
public class PauseListner : Behaviour
{
    public List<AudioSource> soundsSources = new();
    public bool restartPressed;

    public override void OnEnable()
    {
        Toolbox.GameplayController?.HUD_Status(false);
        AudioListener.volume = 0f;
        Time.timeScale = 0f;
    }

    public override void OnDisable()
    {
        Time.timeScale = 1f;
        // After a restart press the volume is left alone here; OnPress_Restart raises it itself
        // once the panel is off.
        if (!restartPressed) AudioListener.volume = 1f;
    }

    static string At()
    {
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        // With no manager or preferences the prefix is empty, and the event is sent under its
        // suffix alone.
        return gm != null && prefs != null ? gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode() : "";
    }

    static void Click()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
    }

    public void OnPress_Resume()
    {
        Toolbox.GameplayController?.UnloadAssetsFromMemory();
        Click();
        Toolbox.GameplayController?.HUD_Status(true);
        Toolbox.GameManager?.FBAnalytic_EventDesign(At() + "_Pause_resume");
        gameObject.SetActive(false);
        AudioListener.volume = 1f;
    }

    public void OnPress_Restart()
    {
        Toolbox.GameplayController?.UnloadAssetsFromMemory();
        restartPressed = true;
        Click();
        var gm = Toolbox.GameManager;
        gm?.FBAnalytic_EventDesign(At() + "_Pause_Restart");
        // Without the database the first game mode's scene is loaded.
        gm?.Load_GameScene(true, Toolbox.DB?.prefs.Get_LastSelectedGameModeSceneIndex() ?? Constants.sceneIndex_GameMode1, 1f);
        if (gm != null) gm.call_ad_after_restart = true;
        gameObject.SetActive(false);
        AudioListener.volume = 1f;
    }

    public void OnPress_Home()
    {
        Toolbox.GameplayController?.UnloadAssetsFromMemory();
        Click();
        var gm = Toolbox.GameManager;
        if (gm != null) gm.back_to_mainmenu = true;
        gm?.FBAnalytic_EventDesign(At() + "_PauseHome_Press");
        gm?.Load_MenuScene(true);
        gameObject.SetActive(false);
        AudioListener.volume = 1f;
    }
}
