using Engine;
using Engine.UI;

namespace Game.Tools;

/// <summary>
/// A development read-out: the frames drawn per second over the last half second and the scene on
/// show, written into its label twice a second on the real clock (a paused game still counts).
/// </summary>
public class FrameRateLabel : Behaviour
{
    /// <summary>The label written; set by the layout.</summary>
    public Text? label;

    float elapsed;
    int frames;

    public override void Update()
    {
        frames++;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < 0.5f || label == null) return;
        int fps = (int)MathF.Round(frames / elapsed);
        label.text = $"{fps} FPS  {Scenes.GetActiveScene()?.name}";
        frames = 0;
        elapsed = 0f;
    }
}
