using Platform;
using Platform.Kit;

namespace Game.Flow;

/// <summary>The opening before the briefing: a title with a countdown while the camera circles the hero.</summary>
public sealed class OpeningDirector : Behaviour
{
    public Text? Text;
    public OrbitCamera? Orbit;
    public int Mission;
    public float Length = 15f;
    private float t;
    private bool done;

    private int leftShown = int.MinValue;

    protected override void Update()
    {
        if (done) return;
        t += Time.deltaTime;
        var gc = GetComponent<Game_Controls>();
        bool over = t >= Length || (gc?.Instruction?.ActiveSelf ?? false) || (gc?.Inputs?.ActiveSelf ?? false);
        if (over)
        {
            done = true;
            if (Text != null) Text.Value = "";
            // The tour ends behind the hero, so "forward" on the stick is where the hero looks.
            if (Orbit?.Target != null) Orbit.Yaw = Quat.ToEuler(Orbit.Target.Rotation).Y;
            return;
        }
        int left = (int)MathF.Ceiling(Length - t);
        // The text changes once a second: made then, not every frame.
        if (Text != null && left != leftShown)
        {
            leftShown = left;
            Text.Value = "MISSION " + UiKit.Number(Mission) + "  -  GET READY  " + UiKit.Number(left);
        }
        if (Orbit != null) Orbit.Yaw += 14f * Time.deltaTime;
    }
}
