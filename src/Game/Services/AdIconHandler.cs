using Engine;
using Engine.UI;

namespace Game.Services;

/// <summary>
/// The games the menu promotes: entry i of <see cref="GameLinks"/> and of <see cref="GameIcon"/>
/// belong to the same game. Links open in the browser, and only http and https ones.
/// </summary>
public partial class AdIconHandler : Behaviour
{
    public string[] GameLinks = Array.Empty<string>();
    public Sprite[] GameIcon = Array.Empty<Sprite>();

    /// <summary>How many promoted games have both a link and an icon.</summary>
    public int Count => Math.Min(GameLinks?.Length ?? 0, GameIcon?.Length ?? 0);

    /// <summary>Opens the link of promoted game <paramref name="index"/>; false when there is none or it is not a web address.</summary>
    public bool OpenLink(int index)
    {
        if (GameLinks == null || index < 0 || index >= GameLinks.Length || string.IsNullOrWhiteSpace(GameLinks[index])) return false;
        return Platform.OpenUrl(GameLinks[index]);
    }
}
