/*
 * Checks a football goal that counts the ball, speeds up its goalkeeper and puts the ball back
 * after a goal or when it strays. Build makes the scene and hands it over as a Pitch, whose
 * members the tests read after acting. Goals are scored by calling the goal's trigger directly
 * through Fixture.Enter, while the reset runs on the host's frames. A test must let Resetting fall
 * back to false before another goal can count.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class SoccerTests
{
    private sealed class Pitch
    {
        public GameHost Host = null!;
        public SoccerGame Game = null!;
        public GameObject Ball = null!, Goalie = null!;
        public Text Score = null!;
        public Collider BallCollider => Ball.GetComponent<Collider>()!;
        public Material Look => Ball.GetComponent<MeshRenderer>()!.Material;
    }

    /// <summary>
    /// SoccerGame goes on last, when the ball, goalkeeper and score text already exist under their
    /// ObjectNames. Gravity is off, so the ball stays where a test puts it.
    /// </summary>
    private static Pitch Build()
    {
        var p = new Pitch();
        p.Host = Fixture.Host(() =>
        {
            p.Ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, ObjectNames.SoccerBall);
            p.Ball.Transform.Position = new Vector3(0, 0.5f, 10);
            p.Ball.AddComponent<Rigidbody>().UseGravity = false;
            p.Ball.AddComponent<ParticleSystem>().PlayOnAwake = false;
            p.Goalie = new GameObject(ObjectNames.SoccerGoalie);
            var anim = p.Goalie.AddComponent<Animation>();
            anim.AddClip(new AnimationClip("Sway", 1f) { Loop = true });
            anim.DefaultClip = anim["Sway"]!.Clip;
            var board = new GameObject(ObjectNames.ScoreText);
            p.Score = board.AddComponent<Text>();
            var goal = new GameObject("Goal");
            var box = goal.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            p.Game = goal.AddComponent<SoccerGame>();
        });
        return p;
    }

    private float Speed(Pitch p) => p.Goalie.GetComponent<Animation>()!["Sway"]!.Speed;

    [Fact]
    public void A_goal_counts_speeds_the_goalie_up_and_shows_the_score_and_goals_during_the_reset_do_not_count()
    {
        var p = Build();
        Fixture.Enter(p.Game, p.BallCollider);
        // Comes while the first goal's reset is running, so it must not count; neither may the
        // player's collider after it.
        Fixture.Enter(p.Game, p.BallCollider);
        Fixture.Enter(p.Game, Fixture.Touching(Tags.Player));
        Assert.Equal(1, p.Game.score);
        Assert.Equal("1", p.Score.Value);
        Assert.Equal(2f, Speed(p));
        for (int goal = 2; goal <= 3; goal++)
        {
            Assert.True(p.Host.RunUntil(() => !p.Game.Resetting, 10f));
            Fixture.Enter(p.Game, p.BallCollider);
        }
        Assert.Equal(3, p.Game.score);
        // The clip's speed is one more than the score: 2 after one goal, 4 after three.
        Assert.Equal(4f, Speed(p));
    }

    [Fact]
    public void The_reset_waits_three_seconds_fades_the_ball_out_over_frames_then_drops_it_in_over_its_start()
    {
        var p = Build();
        var spawn = p.Ball.Transform.Position;
        p.Ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 0, 0);
        Fixture.Enter(p.Game, p.BallCollider);
        p.Host.RunFor(2.9f);
        Assert.Equal(1f, p.Look.Color.A);
        // Brings the time to 3.1 s, so the fade has run for about 0.1 s, or five frames: 0.96 to
        // the fifth is about 0.82, inside the range below.
        p.Host.RunFor(0.2f);
        Assert.True(p.Ball.GetComponent<ParticleSystem>()!.IsPlaying);
        float a = p.Look.Color.A;
        Assert.InRange(a, 0.5f, 0.99f);
        Assert.Equal(a, p.Look.GetFloat("_Glossiness"));
        int frames = 0;
        while (p.Game.Resetting && frames < 1000) { p.Host.Frame(); frames++; }
        // From 1 toward 0 by 4 % a frame (2 x 0.02 s): about 110 frames to fall under 0.01.
        Assert.InRange(frames, 90, 125);
        Assert.False(p.Ball.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(new Color(1, 1, 1, 1), p.Look.Color);
        Assert.Equal(0.6f, p.Look.GetFloat("_Glossiness"));
        Assert.Equal(spawn + new Vector3(0, 7, 0), p.Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, p.Ball.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// The goal stands at the origin, so z is the distance. Exactly 100 is still in play.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.5f, true)]
    public void A_ball_more_than_100_m_from_the_goal_is_reset_within_about_a_second(float distance, bool reset)
    {
        var p = Build();
        p.Host.RunFrames(1);
        p.Ball.Transform.Position = new Vector3(0, 0, distance);
        // The distance need not be looked at every frame, so the run lasts a little over the
        // second allowed.
        p.Host.RunFor(1.1f);
        Assert.Equal(reset, p.Game.Resetting);
    }
}
