using Engine;
using Engine.UI;

namespace Game.Services.Review;

/// <summary>Opens the privacy policy page when its button is pressed.</summary>
public class ButtonPrivacy : Behaviour
{
    public string url = "";

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(() => Platform.OpenUrl(url));
}
