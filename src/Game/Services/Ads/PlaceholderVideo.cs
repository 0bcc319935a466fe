using Engine;
using Engine.UI;

namespace Game.Services.Ads;

/// <summary>
/// The rewarded-video placeholder's clock: each time the video shows, its bar fills from empty to
/// full over <see cref="seconds"/> of real time (the game may be paused behind it), and once it is
/// full the line under the video says the video is over and closing it pays.
/// </summary>
public sealed class PlaceholderVideo : Behaviour
{
    public SlicedFilledImage? bar;
    public Text? line;
    public float seconds = 6f;
    public string playingLine = "";
    public string endedLine = "";

    float started;

    /// <summary>Whether the video has played to its end.</summary>
    public bool Ended { get; private set; }

    public override void OnEnable()
    {
        started = Time.unscaledTime;
        Ended = false;
        Show(0f);
    }

    public override void Update() => Show(seconds > 0f ? (Time.unscaledTime - started) / seconds : 1f);

    void Show(float played)
    {
        played = Math.Clamp(played, 0f, 1f);
        Ended = played >= 1f;
        if (bar != null) bar.fillAmount = played;
        if (line != null) line.text = Ended ? endedLine : playingLine;
    }
}
