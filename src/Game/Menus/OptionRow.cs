#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// A row of buttons of which one is the current choice (quality, frame cap, control scheme): the
/// chosen one wears the accent colour. <see cref="onPick"/> gets the index of a pressed button.
/// </summary>
public class OptionRow : Behaviour
{
    public Button[] options = Array.Empty<Button>();
    public Color chosenColor = Color.white;
    public Color otherColor = Color.gray;
    public Action<int> onPick;
    public int selected = -1;

    public override void Awake()
    {
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            options[i].onClick.AddListener(() => onPick?.Invoke(index));
        }
    }

    public void Show(int index)
    {
        selected = index;
        for (int i = 0; i < options.Length; i++)
        {
            var img = options[i].targetGraphic as Image;
            if (img != null) img.color = i == index ? chosenColor : otherColor;
        }
    }
}
