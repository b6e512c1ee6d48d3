using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>Keeps its object on the hero, so scripted actors can turn toward the hero.</summary>
public sealed class FollowHero : Behaviour
{
    protected override void LateUpdate()
    {
        var hero = GameObject.FindWithTag(Tags.Player);
        if (hero != null) Transform.Position = hero.Transform.Position;
    }
}
