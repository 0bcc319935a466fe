using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Visuals;

/// <summary>
/// Swings a colour back and forth between two colours on the game clock: a label's (or an image's) colour,
/// or the main colour of the renderer's own copy of its material. One half swing takes
/// <see cref="time"/> seconds; with more than 1 s the colour rests at the end colour while the
/// swing is past 1 s.
/// </summary>
public class LerpColor : Behaviour
{
    public bool isText = true;
    public Color StartColor = Color.white, EndColor = Color.white;
    public float time = 1f;

    Graphic t;
    Material m;

    public override void Start()
    {
        if (isText)
        {
            t = GetComponent<Graphic>();
            return;
        }
        var r = GetComponent<MeshRenderer>();
        if (r == null || r.material == null) return;
        m = new Material(r.material);
        r.material = m;
        // a colour that changes every frame cannot sit in the merged batch of still geometry
        r.isStatic = false;
    }

    public override void Update()
    {
        var c = Color.Lerp(StartColor, EndColor, MathUtil.Clamp01(PingPong(Time.time, time)));
        if (isText) { if (t != null) t.color = c; }
        else if (m != null) m.color = c;
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back to 0, over and over.</summary>
    public static float PingPong(float v, float length)
    {
        if (length <= 0f) return 0f;
        float r = v % (2f * length);
        if (r < 0f) r += 2f * length;
        return length - MathF.Abs(r - length);
    }
}

/// <summary>Turns its object steadily, <see cref="speed"/> degrees every physics step, about its own axes that are switched on.</summary>
public class RotateAlways : Behaviour
{
    public float speed = 1f;
    public bool xRotation, yRotation, zRotation;

    public override void FixedUpdate()
    {
        if (xRotation) transform.Rotate(new Vector3(speed, 0f, 0f));
        if (yRotation) transform.Rotate(new Vector3(0f, speed, 0f));
        if (zRotation) transform.Rotate(new Vector3(0f, 0f, speed));
    }
}

/// <summary>
/// Types a label's text out letter by letter each time it is switched on (or <see cref="Play"/>
/// is called after the label got new text): the label empties, the first letter comes after
/// <see cref="StartTyping_Delay"/> seconds, then one more every <see cref="Typing_Delay"/> seconds
/// of game time.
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
        foreach (char c in story)
        {
            txt.text += c;
            yield return Wait.Seconds(Typing_Delay);
        }
        typing = null;
    }
}

/// <summary>Keeps its object across scene loads, switched off until someone needs it.</summary>
public class DontDestroyOnLoad : Behaviour
{
    public override void Start()
    {
        EngineObject.DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
    }
}
