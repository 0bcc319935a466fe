/*
 * Start launches a coroutine that waits runAfterTime seconds and then invokes OnStart once. The
 * other methods don't depend on that timer: each is a single action for an event or button to
 * call, passed on to the game manager, the resources, the run events or this object's own
 * components. Several have empty bodies, so calling them does nothing.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Common;

namespace Game.Shell;

/// <summary>
/// Runs authored actions without code of its own: fires its event a set time after it starts, and
/// offers a few operations the content's events and buttons can call.
/// </summary>
public class CommonMethods : Behaviour
{
    public float runAfterTime;
    public UIEvent OnStart;

    public override void Start()
    {
        OnStart ??= new UIEvent();
        StartCoroutine(FireEvent());
    }

    /// <summary>
    /// Calling this directly only creates the enumerator; it has to go through StartCoroutine to
    /// wait and fire.
    /// </summary>
    public IEnumerator FireEvent()
    {
        yield return Wait.Seconds(runAfterTime);
        OnStart.Invoke();
    }

    public void LoadLevelWithLoading(int _index) => Toolbox.GameManager?.LoadLevel(_index, false);
    public void LoadLevelWithoutLoading(int _index) => Toolbox.GameManager?.LoadLevel(_index, false);

    public void InstantiateFromResources(string _path)
    {
        var template = Resources.Require<Prefab>(_path, $"'{name}'");
        template?.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    public void DestroyCurrentObject() => Destroy(gameObject);

    public void MuteAudioSource_IfDefaultIsMute()
    {
        var prefs = Toolbox.DB?.prefs;
        // Only a saved volume of zero or less mutes; without preferences the source keeps its
        // volume. Nothing here restores it later, so raising the setting afterwards leaves this
        // source at 0.
        if (prefs == null || prefs.soundVolume > 0f) return;
        var source = GetComponent<AudioSource>();
        if (source != null) source.volume = 0f;
    }

    public void HUDBUTTONSTATUS_SkipStartAnimation(bool _val) => RunEvents.Raise(new RunSkipButton { visible = _val });

    public void Blink() { }
    public void EnableLevelStartAnimation() { }
    public void ExtrFunction_AssignCameraCinematic(GameObject _obj) { }
    public void ExtraFunction_GasForCarStartAnimation() { }
}
