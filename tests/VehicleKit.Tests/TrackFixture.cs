using System.Numerics;
using Sandbox.TestTrack;
using Engine;
using TestSupport;
using VehicleKit;

namespace VehicleKit.Tests;

/// <summary>The test track booted headless with its car, and the moves the tests make with it.</summary>
public sealed class Track : IDisposable
{
    public readonly EngineHost Host;
    public readonly VehicleController Car;

    /// <param name="look">the car to drive (the kit's standard car by default)</param>
    public Track(VehicleLook look = null)
    {
        DriverInputs.Clear();
        Host = EngineHost.WithScene(scene => TestTrackScene.Build(scene, look), TestTrackScene.Name);
        Car = VehicleSceneManager.Instance.activePlayerVehicle;
    }

    public Engine.Physics.Rigidbody Body => Car.Rigid;
    public Vector3 Position => Car.Rigid.position;
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Car.Rigid.rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Car.Rigid.rotation);
    /// <summary>Heading in degrees about the world's up axis, unwrapped by the caller.</summary>
    public float Heading => MathF.Atan2(Forward.X, Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>Puts the car at rest on one of the track's spots and lets it settle on its springs.</summary>
    public void Place(int spot)
    {
        var (p, yaw) = TestTrackScene.Spot(spot);
        Car.GetComponent<KeyboardDriver>().Place(p, yaw);
        Host.StepSeconds(1f);
    }

    /// <summary>Full throttle until the car goes at least <paramref name="kmh"/>, then off the gas.</summary>
    public void AccelerateTo(float kmh, float maxSeconds = 15f)
    {
        DriverInputs.Throttle = 1f;
        Host.StepUntil(() => Car.speed >= kmh, (int)(maxSeconds * 60), $"reaching {kmh} km/h");
        DriverInputs.Throttle = 0f;
    }

    public void Dispose()
    {
        Host.Dispose();
        DriverInputs.Clear();
    }
}
