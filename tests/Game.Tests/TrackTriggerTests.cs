/*
 * Checks that traffic, obstacles and the sky respond to a collider tagged Player and ignore an
 * untagged one. One scene holds all three triggers, and their OnTriggerEnter methods are called
 * directly. The stranger goes first, because the player's pass changes the very state that the
 * stranger must leave alone.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Level;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The zones that react to the player's car by its tag: traffic, obstacles, the sky.</summary>
public class TrackTriggerTests
{
    [Fact]
    public void The_players_car_knocks_traffic_loose_releases_obstacles_and_changes_the_sky_and_nothing_else_does()
    {
        Collider player = null, stranger = null;
        Rigidbody traffic = null, crate = null;
        Trafficcollision knock = null;
        ObstaclesActivator obstacles = null;
        Skyboxchanger sky = null;
        var night = SkyMaterial.Create(Color.black, Color.black, Color.black);
        using var host = EngineHost.WithScene(_ =>
        {
            player = new GameObject("Car") { tag = "Player" }.AddComponent<BoxCollider>();
            stranger = new GameObject("Ball").AddComponent<SphereCollider>();
            var t = new GameObject("Traffic");
            t.transform.position = new Vector3(0, 50, 0);
            traffic = t.AddComponent<Rigidbody>();
            // Kinematic bodies hang still at 50 m, so any later movement shows that a trigger
            // released them.
            traffic.isKinematic = true;
            t.AddComponent<BoxCollider>();
            knock = new GameObject("TrafficTrigger").AddComponent<Trafficcollision>();
            knock.carrb = traffic;
            var c = new GameObject("Crate");
            c.transform.position = new Vector3(10, 50, 0);
            crate = c.AddComponent<Rigidbody>();
            crate.isKinematic = true;
            c.AddComponent<BoxCollider>();
            obstacles = new GameObject("Activator").AddComponent<ObstaclesActivator>();
            obstacles.Obstacles.Add(c);
            sky = new GameObject("Sky").AddComponent<Skyboxchanger>();
            sky.Skybox = night;
        });
        // Kept to compare by reference: the stranger must leave this same sky object in place.
        var before = RenderSettings.skybox;
        foreach (var c in new[] { stranger })
        {
            knock.OnTriggerEnter(c); obstacles.OnTriggerEnter(c); sky.OnTriggerEnter(c);
        }
        Assert.True(traffic.isKinematic && crate.isKinematic);
        Assert.Same(before, RenderSettings.skybox);

        knock.OnTriggerEnter(player);
        obstacles.OnTriggerEnter(player);
        sky.OnTriggerEnter(player);
        // Physics needs a few steps before the released crate gains any falling speed.
        host.Step(3);
        Assert.False(traffic.isKinematic);
        // Gravity takes about 0.5 m/s off the upward speed in these three frames, so the knock
        // must exceed the 1 m/s limit by that much.
        Assert.True(traffic.velocity.Y > 1f && traffic.velocity.Z > 1f, $"knocked up and forward: {traffic.velocity}");
        Assert.False(crate.isKinematic);
        Assert.True(crate.velocity.Y < 0f, "the crate falls");
        Assert.Same(night, RenderSettings.skybox);
    }
}
