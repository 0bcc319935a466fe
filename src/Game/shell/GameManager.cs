using Engine;

namespace Game.Shell;

/// <summary>Moves the game between its scenes and saves the player record when the game quits.</summary>
public partial class GameManager : Behaviour
{
    public override void Start()
    {
        Time.targetFrameRate = 60;
    }

    public override void OnApplicationQuit()
    {
        Toolbox.DB?.Save_Json_Prefs();
    }
}
