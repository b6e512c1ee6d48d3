using Platform;

namespace Game.Hero;

/// <summary>Keeps its object on the hero: lights and markers that must go where the hero goes.</summary>
public class Player_Target : Behaviour
{
    public GameObject? Target;

    protected override void Update()
    {
        Target = GameObject.FindWithTag(Tags.Player);
        if (Target == null) return;
        Transform.Position = Target.Transform.Position;
    }
}
