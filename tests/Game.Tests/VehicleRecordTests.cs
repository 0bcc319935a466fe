/*
 * Compares what the vehicle records promise with how the cars perform. The test first loads the
 * records in a host of its own and checks them against the catalog, then has Drive time each car
 * on a fresh straight. The measured figures are finally set against prices and bars, which works
 * only because the cars are indexed from cheapest to dearest.
 */
using System.Numerics;
using Engine;
using Game.Level;
using Game.Menus;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>The vehicle screen's records tell the truth about the cars: their prices and their bars, and a dearer car drives better.</summary>
public class VehicleRecordTests
{
    /// <summary>
    /// A car averaging 216 km/h covers 1500 m in 25 s, so faster cars or a longer run would need a
    /// longer piece.
    /// </summary>
    const string Straight = @"{ ""width"": 14, ""pieces"": [ { ""type"": ""straight"", ""length"": 1500 } ] }";

    /// <summary>Seconds to 100 km/h and the speed after 25 s, flat out on a long straight.</summary>
    static (float to100, float after25) Drive(int vehicle)
    {
        GameObject level = null, car = null;
        using var host = EngineHost.WithScene(_ =>
        {
            Content.Templates.Register();
            level = LevelBuilder.Build(Straight, "straight.json");
            car = Content.Templates.Vehicle(vehicle);
        });
        var spawn = level.GetComponent<LevelHandler>().vehicleSpawnPoint;
        car.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        host.Step(30);
        var c = car.GetComponent<VehicleController>();
        DriverInputs.Throttle = 1f;
        // Stays at -1 when the car does not reach 100 km/h; the sign also makes the loop record
        // only the first crossing.
        float to100 = -1f;
        // 1500 frames of 1/60 s. Counting from 1 makes f / 60 the time elapsed after the step:
        // frame 300 is 5.0 s.
        for (int f = 1; f <= 25 * 60; f++)
        {
            host.Step();
            if (to100 < 0f && c.speed >= 100f) to100 = f / 60f;
        }
        DriverInputs.Clear();
        return (to100, c.speed);
    }

    [Fact]
    public void Every_car_has_a_record_and_a_showroom_model_and_the_bars_rank_the_cars_as_they_drive()
    {
        int count = Content.Data.VehicleCatalog.All.Count;
        var measured = new (float to100, float after25)[count];
        var records = new GunSelection_Gun[count];
        // This host is closed before Drive opens its own; the loaded records are still read
        // afterwards for the comparisons.
        using (var host = EngineHost.WithScene(_ => { }))
        {
            Content.GameContent.RegisterData();
            Content.Templates.Register();
            for (int v = 0; v < count; v++)
            {
                records[v] = Resources.Load<GunSelection_Gun>(GunSelection_Gun.RecordPath(v));
                Assert.NotNull(records[v]);
                Assert.Equal(Content.Data.VehicleCatalog.All[v].Price, records[v].cost);
                Assert.Equal(Content.Data.VehicleCatalog.All[v].Name, records[v].name);
                Assert.NotNull(Resources.Load<Prefab>(GunSelection_Gun.ShowroomPath(v)));
                // The comparisons of v with v - 1 below take this rising order for granted.
                if (v > 0) Assert.True(records[v].cost > records[v - 1].cost, "prices rise with quality");
            }
        }
        for (int v = 0; v < count; v++) measured[v] = Drive(v);
        // a car that costs more drives better: quicker to 100 and faster after 25 s than every cheaper car
        for (int v = 1; v < count; v++)
        {
            Assert.True(measured[v].to100 < measured[v - 1].to100, $"{records[v].name} costs more than {records[v - 1].name} but takes {measured[v].to100:0.00} s to 100 against {measured[v - 1].to100:0.00} s");
            Assert.True(measured[v].after25 > measured[v - 1].after25 + 2f, $"{records[v].name} costs more than {records[v - 1].name} but reaches {measured[v].after25:0} km/h against {measured[v - 1].after25:0}");
            // Handling is not measured by Drive, so it counts only here, as part of the sum.
            Assert.True(records[v].TopSpeed + records[v].Acceleration + records[v].Handling > records[v - 1].TopSpeed + records[v - 1].Acceleration + records[v - 1].Handling,
                $"{records[v].name} costs more than {records[v - 1].name} but its bars add up to less");
        }
        // a bar clearly higher (by a tenth or more) must mean a car that really is quicker or faster
        for (int a = 0; a < count; a++)
            for (int b = 0; b < count; b++)
            {
                // Bars less than 0.1 apart are not compared, which also skips a car against
                // itself. Beyond that, the car with the higher bar may still be up to 0.15 s
                // slower, to absorb small differences.
                if (records[a].Acceleration >= records[b].Acceleration + 0.1f)
                    Assert.True(measured[a].to100 <= measured[b].to100 + 0.15f, $"{records[a].name} shows more acceleration than {records[b].name} but takes {measured[a].to100:0.00} s to 100 against {measured[b].to100:0.00} s");
                // The same rule for top speed, with 3 km/h of slack: if the lower bar's car
                // reaches 200, the higher one's must reach at least 197.
                if (records[a].TopSpeed >= records[b].TopSpeed + 0.1f)
                    Assert.True(measured[a].after25 >= measured[b].after25 - 3f, $"{records[a].name} shows more top speed than {records[b].name} but reaches {measured[a].after25:0} km/h against {measured[b].after25:0}");
            }
    }
}
