using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>The monster templates of a map, by name, so a fallen monster's kind can be brought back.</summary>
public sealed class MonsterBook : Behaviour
{
    public GameObject[] Templates = Array.Empty<GameObject>();

    public static GameObject? Template(string name) =>
        EngineObject.FindObjectOfType<MonsterBook>()?.Templates.FirstOrDefault(t => t.Name == name);
}
