/*
 * Runs a goal trigger and a once-a-second distance check, both of which lead to the same ball
 * reset coroutine. The resettingBall flag ties them together: while it is set, neither scores nor
 * starts another reset. Awake finds the objects by name and records the ball's starting position,
 * which every reset uses.
 */
using System.Collections;
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A goal that counts the ball going in: each goal speeds the goalie up and shows the score; after a goal, or
/// when the ball has rolled too far away, the ball glows, fades out and drops in again over its starting point.</summary>
public class SoccerGame : Behaviour
{
    public const float ResetWait = 3f;
    public const float DropHeight = 7f;

    public int score;
    public GameObject? goalie;
    public Text? scoreboard;
    public GameObject? ball;
    public float maxDistance = 100f;
    public Vector3 spawn;
    private bool resettingBall;

    public bool Resetting => resettingBall;

    protected override void Awake()
    {
        ball = GameObject.Find(ObjectNames.SoccerBall);
        goalie = GameObject.Find(ObjectNames.SoccerGoalie);
        scoreboard = GameObject.Find(ObjectNames.ScoreText)?.GetComponent<Text>();
        if (ball != null) spawn = ball.Transform.Position;
        StartCoroutine(DistanceCheck());
    }

    private IEnumerator DistanceCheck()
    {
        while (true)
        {
            // Distance is measured from the goal, not from the ball's starting point.
            if (ball != null && !resettingBall && Vector3.Distance(Transform.Position, ball.Transform.Position) > maxDistance)
                StartCoroutine(ResetBall());
            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Comparing with the ball's own collider keeps other objects from scoring, and the flag
        // keeps a ball that re-enters during a reset from counting twice.
        if (ball == null || resettingBall || other != ball.GetComponent<Collider>()) return;
        score++;
        var anim = goalie?.GetComponent<Animation>();
        if (anim?.DefaultClip is { } clip && anim[clip.Name] is { } state) state.Speed += 1f;
        if (scoreboard != null) scoreboard.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartCoroutine(ResetBall());
    }

    private IEnumerator ResetBall()
    {
        resettingBall = true;
        yield return Wait.Seconds(ResetWait);
        var b = ball;
        // The ball may have gone during the wait; clearing the flag here keeps later resets
        // possible.
        if (b == null) { resettingBall = false; yield break; }
        var fx = b.GetComponent<ParticleSystem>();
        fx?.Play();
        var mat = b.GetComponent<MeshRenderer>()?.Material;
        // Each frame closes only part of the gap to zero alpha, so the loop ends at 0.01; from
        // full alpha that takes roughly 2.3 seconds.
        while (mat != null && mat.Color.A > 0.01f)
        {
            mat.Color = Color.Lerp(mat.Color, new Color(1f, 1f, 1f, 0f), 2f * Time.deltaTime);
            mat.SetFloat("_Glossiness", mat.Color.A);
            yield return null;
        }
        fx?.Stop();
        if (mat != null)
        {
            mat.Color = new Color(1f, 1f, 1f, 1f);
            mat.SetFloat("_Glossiness", 0.6f);
        }
        b.Transform.Position = spawn + new Vector3(0f, DropHeight, 0f);
        var body = b.GetComponent<Rigidbody>();
        // Without this the ball would keep its old roll and spin as it drops.
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        resettingBall = false;
    }
}
