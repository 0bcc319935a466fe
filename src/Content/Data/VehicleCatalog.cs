using Engine;
using VehicleKit;

namespace Content.Data;

/// <summary>One car of the game: its name and price, its look, and how it drives.</summary>
public sealed record VehicleEntry(
    string Name, int Price, VehicleLook Look,
    float Mass, float EngineTorque, float TopSpeed, float BrakeForce);

/// <summary>
/// The game's cars, in vehicle-number order (the number is the index): prices rise with quality.
/// Each is a different car to drive: heavier cars brake later and turn more slowly, stronger
/// engines pull harder and run faster.
/// </summary>
public static class VehicleCatalog
{
    static VehicleLook Look(string body, string cabin, string trim, string rim) => new()
    {
        body = Color.Hex(body), cabin = Color.Hex(cabin), trim = Color.Hex(trim), rim = Color.Hex(rim),
    };

    public static readonly IReadOnlyList<VehicleEntry> All = new[]
    {
        new VehicleEntry("ROOKIE",    0,     Look("#D8352A", "#27323E", "#1E1F22", "#C8CCD0"), 1200f, 420f, 200f, 16000f),
        new VehicleEntry("SPRINTER",  1500,  Look("#2E8BE6", "#1C2632", "#15171A", "#E0E4E8"), 1150f, 460f, 210f, 16500f),
        new VehicleEntry("BRUISER",   3000,  Look("#3F9E4D", "#22302A", "#1A1C1A", "#A8ACA8"), 1450f, 560f, 205f, 19000f),
        new VehicleEntry("VIPER",     5000,  Look("#F2C230", "#202428", "#111214", "#303236"), 1100f, 520f, 225f, 17000f),
        new VehicleEntry("NIGHTHAWK", 8000,  Look("#22252B", "#3A4656", "#B8862A", "#D8A840"), 1250f, 600f, 235f, 18500f),
        new VehicleEntry("TEMPEST",   12000, Look("#8E44AD", "#241C30", "#15121A", "#E8E0F0"), 1180f, 640f, 245f, 18500f),
        new VehicleEntry("GOLIATH",   16000, Look("#E67E22", "#2A2622", "#1A1816", "#C0C0C0"), 1600f, 760f, 235f, 22000f),
        new VehicleEntry("PHANTOM",   22000, Look("#ECF0F1", "#1A2230", "#C0392B", "#202020"), 1150f, 720f, 260f, 19500f),
    };
}
