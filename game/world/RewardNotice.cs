using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>Says so when a reward appears.</summary>
public sealed class RewardNotice : Behaviour
{
    public string Message = "A chest of the warden's thanks appears by the bell";

    public void Announce() => StatusStrip.Toast(Message);
}
