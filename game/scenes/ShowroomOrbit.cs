using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The hero shop's showroom camera: the keypad orbit camera around the stage, also turned by a mouse drag and the
/// right stick (the arrow keys stay with the menu's buttons).</summary>
public static class ShowroomOrbit
{
    public static cameraBehaviour Attach(Vector3 lookAt, float radius = 8.6f)
    {
        var cam = GameObject.Find("Main Camera") ?? new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var target = new GameObject("OrbitTarget");
        target.Transform.Position = lookAt;
        var orbit = cam.AddComponent<cameraBehaviour>();
        orbit.followThis = target;
        orbit.radius = radius;
        // In front of the stage, where the fixed camera stood.
        orbit.angle = -MathF.PI / 2f;
        orbit.turningSpeed = 1.2f;
        orbit.zoomSpeed = 3f;
        cam.AddComponent<OrbitDrag>();
        return orbit;
    }
}
