using Platform;

namespace Game.World;

/// <summary>A follow point on the camera of the form in play: the on-foot camera in the hero and drone forms, the car
/// camera in the car; any other form number keeps the last one.</summary>
#pragma warning disable CS8981 // the game's own type name
public class spawner : Behaviour
#pragma warning restore CS8981
{
    public GameObject? p_cam;
    public GameObject? C_cam;
    public GameObject? target;

    protected override void Start() => target = p_cam;

    protected override void Update()
    {
        if (PlayerTransformation.player_nnumber == 1) target = p_cam;
        else if (PlayerTransformation.player_nnumber == 2) target = C_cam;
        if (!IsMissing(target)) Transform.Position = target!.Transform.Position;
    }
}
