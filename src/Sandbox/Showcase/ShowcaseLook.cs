/*
 * Sets the global sky, fog and ambient light, then adds a sun and a main camera, so that a scene
 * builder gets a lit view from one call. The caller chooses only the far clip distance and the
 * camera's position and aim, and gets the camera back.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Sandbox.Showcase;

/// <summary>The sky, fog, sun and camera the tool scenes share.</summary>
internal static class ShowcaseLook
{
    public static Camera SkySunAndCamera(float farClip, Vector3 cameraPosition, Vector3 lookAt)
    {
        RenderSettings.skybox = SkyMaterial.Create(Color.Hex("#3C7BD9"), Color.Hex("#BFD9F2"), Color.Hex("#6B705F"));
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Hex("#BFD9F2");
        RenderSettings.fogStart = 60f;
        RenderSettings.fogEnd = 320f;
        RenderSettings.ambientLight = new Color(0.52f, 0.58f, 0.68f);
        RenderSettings.ambientGroundColor = new Color(0.3f, 0.28f, 0.22f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.Euler(48f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.95f;

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = farClip;
        camGo.transform.position = cameraPosition;
        // LookAt works from where the camera stands, so the position has to be set first.
        camGo.transform.LookAt(lookAt);
        return cam;
    }
}
