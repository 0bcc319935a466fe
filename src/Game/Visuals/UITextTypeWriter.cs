#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Visuals;

/// <summary>
/// Types a label's text out letter by letter each time it is switched on (or <see cref="Play"/>
/// is called after the label got new text): the label empties, the first letter comes after
/// <see cref="StartTyping_Delay"/> seconds, then one more every <see cref="Typing_Delay"/> seconds
/// of game time, however long the frames are.
/// </summary>
public class UITextTypeWriter : Behaviour
{
    public Text txt;
    public string story = "";
    public float StartTyping_Delay = 0.1f;
    public float Typing_Delay = 0.02f;

    Coroutine typing;
    int startedFrame = -1;

    public override void OnEnable() => Play();

    /// <summary>Starts typing the label's current text from the beginning.</summary>
    public void Play()
    {
        txt = GetComponent<Text>();
        if (txt == null) return;
        // asked again in the frame it started (the label switched on with its panel just after it
        // got new text): the label is empty because the typing has begun, so it goes on
        if (typing != null && startedFrame == Time.frameCount && txt.text.Length == 0) return;
        if (typing != null) StopCoroutine(typing);
        startedFrame = Time.frameCount;
        story = txt.text;
        txt.text = "";
        typing = StartCoroutine(PlayText());
    }

    /// <summary>Whether every letter is out.</summary>
    public bool Done => txt == null || txt.text == story;

    IEnumerator PlayText()
    {
        yield return Wait.Seconds(StartTyping_Delay);
        // as many letters as the time allows, so a slow frame does not slow the typing down
        float due = 1f; // letters due: the first at once
        int shown = 0;
        while (shown < story.Length)
        {
            int upTo = Math.Min(story.Length, (int)due);
            if (upTo > shown) txt.text = story[..upTo];
            shown = Math.Max(shown, upTo);
            if (shown == story.Length) break;
            yield return null;
            due += Typing_Delay > 0f ? Time.deltaTime / Typing_Delay : story.Length;
        }
        typing = null;
    }
}
