using Engine;
using VehicleKit;

namespace Content.Data;

/// <summary>One car of the game: its name and price, its look (body style and colours), and how it drives.</summary>
public sealed record VehicleEntry(
    string Name, int Price, VehicleLook Look,
    float Mass, float EngineTorque, float TopSpeed, float BrakeForce, float TireGrip)
{
    /// <summary>Neon strips under the sills that light while the boost burns on the ground.</summary>
    public bool Neon => Name is "NIGHTHAWK" or "TEMPEST" or "PHANTOM";
}

/// <summary>
/// The game's cars, in vehicle-number order (the number is the index): prices rise with quality,
/// the later cars faster and grippier. Each is a different car to look at and to drive: its body
/// style sets its wheelbase, track, wheel size and suspension (a tall pickup or van leans and
/// pitches, the sports car sits low and stiff on a wide track), heavier cars brake later and turn
/// more slowly, stronger engines pull harder and run faster, and the tyres grip more or less.
/// </summary>
public static class VehicleCatalog
{
    static VehicleLook Look(VehicleShape shape, string body, string cabin, string trim, string rim) => new()
    {
        shape = shape, body = Color.Hex(body), cabin = Color.Hex(cabin), trim = Color.Hex(trim), rim = Color.Hex(rim),
    };

    public static readonly IReadOnlyList<VehicleEntry> All = new[]
    {
        //                                      style                   body       glass      trim       rims        kg     N·m   km/h  brake N  grip
        new VehicleEntry("ROOKIE",    0,     Look(VehicleShape.Hatchback, "#D8352A", "#27323E", "#1E1F22", "#C8CCD0"), 1150f, 400f, 195f, 15500f, 0.94f),
        new VehicleEntry("SPRINTER",  900,   Look(VehicleShape.Coupe,     "#2E8BE6", "#1C2632", "#15171A", "#E0E4E8"), 1180f, 460f, 208f, 16500f, 0.97f),
        new VehicleEntry("BRUISER",   1400,  Look(VehicleShape.Pickup,    "#3F9E4D", "#22302A", "#1A1C1A", "#A8ACA8"), 1550f, 700f, 212f, 20000f, 0.98f),
        new VehicleEntry("VIPER",     1800,  Look(VehicleShape.Muscle,    "#F2C230", "#202428", "#111214", "#303236"), 1380f, 620f, 222f, 18000f, 1.0f),
        new VehicleEntry("NIGHTHAWK", 2200,  Look(VehicleShape.Wedge,     "#22252B", "#3A4656", "#B8862A", "#D8A840"), 1220f, 600f, 232f, 18500f, 1.04f),
        new VehicleEntry("TEMPEST",   2600,  Look(VehicleShape.Rally,     "#8E44AD", "#241C30", "#15121A", "#E8E0F0"), 1200f, 740f, 238f, 18500f, 1.07f),
        new VehicleEntry("GOLIATH",   3000,  Look(VehicleShape.Van,       "#E67E22", "#2A2622", "#1A1816", "#C0C0C0"), 1650f, 920f, 242f, 22500f, 1.05f),
        new VehicleEntry("PHANTOM",   3600,  Look(VehicleShape.Sports,    "#ECF0F1", "#1A2230", "#C0392B", "#202020"), 1180f, 720f, 258f, 20000f, 1.12f),
    };
}
