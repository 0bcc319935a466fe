namespace Engine.Audio;

/// <summary>Keeps the sound sources of the scene; a backend plays what it holds.</summary>
public sealed class AudioSystem : EngineSystem
{
}
