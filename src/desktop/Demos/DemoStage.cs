/*
 * Gives a scene its common fog, ambient light, main camera and sun, with the values that differ
 * between scenes passed in. It changes the runtime's render settings and adds two objects, then
 * returns the camera so that the caller can adjust it further.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>The fog, camera and sun every demo scene starts from.</summary>
internal static class DemoStage
{
    public static Camera Set(Runtime rt, float fogDensity, float farClip, Vector3 eye, Vector3 lookAt, Vector3 sunEuler)
    {
        rt.RenderSettings.Fog = true;
        rt.RenderSettings.FogColor = new Color(0.73f, 0.83f, 0.9f);
        rt.RenderSettings.FogDensity = fogDensity;
        rt.RenderSettings.AmbientColor = new Color(0.37f, 0.4f, 0.48f);

        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.Background = new Color(0.38f, 0.6f, 0.88f);
        cam.FarClip = farClip;
        camObj.Transform.Position = eye;
        // Comes after the position is set, because the direction to the target depends on where
        // the camera stands.
        camObj.Transform.LookAt(lookAt);

        var sun = rt.CreateObject("Sun");
        sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.84f);
        sun.Transform.EulerAngles = sunEuler;
        return cam;
    }
}
