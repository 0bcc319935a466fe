using Engine;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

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
