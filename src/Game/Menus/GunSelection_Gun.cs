namespace Game.Menus;

/// <summary>What the vehicle screen shows of one car: its name, its price and its three bars (0 to 1).</summary>
public class GunSelection_Gun
{
    public string name = "";
    public int cost = 100;
    public float Acceleration = 1.0f;
    public float Handling = 1.0f;
    public float TopSpeed = 1.0f;

    /// <summary>Resource path of vehicle number n's record.</summary>
    public static string RecordPath(int vehicle) => "ScriptableObj/SelectionVehicles/" + vehicle;

    /// <summary>Resource path of vehicle number n's showroom model.</summary>
    public static string ShowroomPath(int vehicle) => "Prefabs/SelectionVehicles/" + vehicle;
}
