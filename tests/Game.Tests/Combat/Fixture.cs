using System.Reflection;
using Platform;

namespace Game.Tests.Combat;

/// <summary>Headless hosts for the combat and hero tests: one frame is one physics step.</summary>
internal static class Fixture
{
    public const float Step = Hosts.Step;

    public static GameHost Host(Action build, string scene = "Test") => Hosts.WithScene(_ => build(), scene);

    /// <summary>A host with one character carrying a status, past its first frame.</summary>
    public static (GameHost, StatusC) Character(Action<StatusC>? set = null, string tag = "Untagged", string name = "Knight")
    {
        StatusC s = null!;
        var host = Host(() =>
        {
            var go = new GameObject(name) { Tag = tag };
            s = go.AddComponent<StatusC>();
            set?.Invoke(s);
        });
        host.Frame();
        return (host, s);
    }

    /// <summary>A collider on a fresh object with this tag, as the other side of a trigger contact.</summary>
    public static Collider Touching(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Delivers a trigger entry to a component as the physics would.</summary>
    public static void Enter(Behaviour target, Collider other) => Call(target, "OnTriggerEnter", other);

    public static void Exit(Behaviour target, Collider other) => Call(target, "OnTriggerExit", other);

    public static void Call(Behaviour target, string name, Collider other) =>
        target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(target, new object[] { other });

    /// <summary>Active objects whose name starts with the template's name: the copies of a template.</summary>
    public static int CopiesOf(string templateName) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.Name == templateName + "(Clone)" && !g.IsDestroyed);
}
