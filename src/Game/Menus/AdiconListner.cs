#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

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
