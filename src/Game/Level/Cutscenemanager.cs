#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;


namespace Game.Level;

/// <summary>
/// The opening cinematic of a level. The game starts every level on the car at once, so the
/// manager switches its cinematic off and removes itself as soon as the scene is built; the flow
/// below is what runs while a manager exists.
/// </summary>
public partial class Cutscenemanager : Behaviour
{
    public float Completetime;
    public GameObject Cutsceneobj;

    public override void Awake()
    {
        Toolbox.Set_cutscenemanager(this);
        if (Cutsceneobj.IsAlive()) Cutsceneobj.SetActive(false);
        Destroy(gameObject);
    }

    public void FinishCutscene() => FadeEffect();

    public void FadeEffect()
    {
        RunEvents.Raise(new RunFade { on = true });
        Invoke(nameof(StartGame), 2f);
        CancelInvoke(nameof(FadeEffect));
    }

    public void StartGame()
    {
        RunEvents.Raise(new RunSkipButton { visible = false });
        if (Cutsceneobj.IsAlive()) Cutsceneobj.SetActive(false);
        RunEvents.Raise(new RunFade { on = false });
        Toolbox.GameManager?.Log("StartGame");
        Toolbox.GameplayController?.SpawnVehicle();
        CancelInvoke(nameof(StartGame));
    }

    public void SkipAnimation()
    {
        if (IsDestroyed) return; // removed at the start of every level: nothing to skip
        CancelInvoke(nameof(FinishCutscene));
        CancelInvoke(nameof(FadeEffect));
        CancelInvoke(nameof(StartGame));
        if (Cutsceneobj.IsAlive()) Cutsceneobj.SetActive(false);
        Toolbox.GameplayController?.SpawnVehicle();
        RunEvents.Raise(new RunSkipButton { visible = false });
    }
}

/// <summary>On a cinematic: its end hands over to the manager.</summary>
public class CutsceneHandler : Behaviour
{
    public float Completetime;

    public void End() => Toolbox.CutsceneManager?.FadeEffect();
}

/// <summary>The training screen's way back to the menu.</summary>
public class Trainingmode : Behaviour
{
    public void Go_Back_Main()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        Toolbox.GameManager?.Load_MenuScene(true);
    }
}
