namespace Engine.UI;

/// <summary>Turns the pointer of this frame into presses and releases of the UI's widgets.</summary>
public sealed class UISystem : EngineSystem
{
}
