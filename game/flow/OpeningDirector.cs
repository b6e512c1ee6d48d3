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
    // Every second's text, made with the scene: the countdown then makes none while it runs.
    private string[] texts = Array.Empty<string>();

    protected override void Start()
    {
        texts = new string[Math.Max(0, (int)MathF.Ceiling(Length)) + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = Line(i);
    }

    private string Line(int left) => "MISSION " + UiKit.Number(Mission) + "  -  GET READY  " + UiKit.Number(left);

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
            Text.Value = (uint)left < (uint)texts.Length ? texts[left] : Line(left);
        }
        if (Orbit != null) Orbit.Yaw += 14f * Time.deltaTime;
    }
}
