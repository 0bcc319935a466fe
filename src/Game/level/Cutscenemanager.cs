using System.Numerics;
using Engine;
using Game.Common;
using Game.Shell;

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

/// <summary>Switches between the helicopter shots of a cinematic.</summary>
public class HelliCutscenesCamera : Behaviour
{
    public GameObject[] Cameras = Array.Empty<GameObject>();
    public GameObject Dust;

    void Only(int index)
    {
        foreach (var c in Cameras) if (c.IsAlive()) c.SetActive(false);
        if (index < Cameras.Length && Cameras[index].IsAlive()) Cameras[index].SetActive(true);
    }

    public void Camera0Active() => Only(0);
    public void Camera1Active() => Only(1);
    public void Camera2Active() => Only(2);
    public void Camera3Active() => Only(3);
    public void DustOn() { if (Dust.IsAlive()) Dust.SetActive(true); }
}

/// <summary>A camera that closes in on a target and looks at it.</summary>
public class TDM_DeathCamEnabler : Behaviour
{
    public Transform target;
    Vector3 targetOffset = new(0f, 4f, -3f);
    Vector3 targetOffsetLookAt = new(0f, 4f, 0f);

    public override void FixedUpdate()
    {
        if (target == null) return;
        var p = transform.position;
        var goal = target.position + targetOffset;
        float t = MathF.Min(1f, 2f * Time.deltaTime);
        transform.position = p + (goal - p) * t;
        transform.LookAt(target.position, targetOffsetLookAt);
    }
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
