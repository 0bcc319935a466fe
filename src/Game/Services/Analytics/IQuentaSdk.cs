
namespace Game.Services.Analytics;

/// <summary>The engine services' analytics as the game uses it: the services start, a consent check, then custom events.</summary>
public interface IQuentaSdk
{
    Task InitializeServicesAsync();
    /// <summary>Asks which consents the player must give; the answer is not used by the game.</summary>
    Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync();
    void CustomData(string name, IDictionary<string, object> parameters);
    void Flush();
}
