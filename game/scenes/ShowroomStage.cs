using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The lit stage of the menus: a camera, lights, a round floor and a turning pedestal for heroes.</summary>
public static class ShowroomStage
{
    /// <summary>A stage with one hero (and its vehicle) at a place; returns the pedestal that turns.</summary>
    public static GameObject Build(int heroIndex, Vector3 at, bool withVehicle)
    {
        var pedestal = Stage(at);
        var hero = HeroModels.Build(heroIndex);
        hero.Transform.SetParent(pedestal.Transform, false);
        if (withVehicle)
        {
            var car = HeroCar(heroIndex);
            car.Transform.Position = at + new Vector3(2.6f, 0, 1.2f);
            car.Transform.EulerAngles = new Vector3(0, -140, 0);
        }
        return pedestal;
    }

    /// <summary>The vehicle shown beside a hero: the car in the hero's own colour.</summary>
    public static GameObject HeroCar(int heroIndex) =>
        VehicleModels.BuildCar(HeroModels.Heroes[Math.Clamp(heroIndex, 0, HeroModels.Count - 1)].Primary, name: "Car");

    /// <summary>Camera, lights and floor around a point; returns the turning pedestal standing on it.</summary>
    public static GameObject Stage(Vector3 at)
    {
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex(0x101D33);
        cam.FieldOfView = 40f;
        camGo.AddComponent<KeepWideView>().BaseFieldOfView = 40f;
        camGo.Transform.Position = new Vector3(0.6f, 2.4f, -8.5f);
        camGo.Transform.LookAt(new Vector3(0.6f, 1.1f, 0));

        var sun = new GameObject("Key Light");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        sun.Transform.EulerAngles = new Vector3(40, 30, 0);

        var floor = GameObject.CreatePrimitive(PrimitiveType.Cylinder, "Floor");
        floor.Transform.Position = at + new Vector3(0, -0.05f, 0);
        floor.Transform.LocalScale = new Vector3(4.2f, 0.1f, 4.2f);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = Material.Colored(Color.Hex(0x22375E), "Stage");
        var rim = GameObject.CreatePrimitive(PrimitiveType.Cylinder, "Rim");
        rim.Transform.Position = at + new Vector3(0, -0.07f, 0);
        rim.Transform.LocalScale = new Vector3(4.5f, 0.08f, 4.5f);
        rim.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("StageRim") { Color = Color.Hex(0xFF9F1C), Emission = Color.Hex(0xFF9F1C) * 0.8f };

        var pedestal = new GameObject("Turntable");
        pedestal.Transform.Position = at;
        pedestal.Transform.EulerAngles = new Vector3(0, 200, 0);
        pedestal.AddComponent<Turntable>();
        return pedestal;
    }
}
