using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>"Missile Run", the arcade cabinet's game: the player's craft dodges 2D homing missiles on a small field of
/// the 2D physics, steered with the same keys, stick and pad as the hero. The panel draws the field's bodies; a missile
/// that reaches the craft ends the round, and the time survived is the score.</summary>
public sealed class ArcadeGame : Behaviour
{
    public const float FieldWidth = 32f;
    public const float FieldHeight = 18f;
    public const string CraftTag = "ArcadeCraft";

    /// <summary>Where the field lives in the 2D world: far from anything else of the 2D physics.</summary>
    public static readonly Vector2 Origin = new(5000f, 5000f);

    public float CraftSpeed = 11f;
    public float MissileSpeed = 8f;
    public float LaunchEvery = 1.6f;
    public int MaxMissiles = 6;

    /// <summary>The panel's field, whose children are the drawn craft and missiles.</summary>
    public RectTransform? Field;
    public Text? ScoreText;
    public Text? StatusText;
    public Color CraftColor = Color.Hex(0x35E8FF);
    public Color MissileColor = Color.Hex(0xFF4A3A);

    private GameObject? craft;
    private readonly List<GameObject> missiles = new();
    private readonly List<float> born = new();
    private readonly List<RectTransform> sprites = new();
    private RectTransform? craftSprite;
    private float clock, nextLaunch;
    private int launched;

    public bool Running { get; private set; }
    public float Score { get; private set; }
    public float Best { get; private set; }
    public int Rounds { get; private set; }
    public GameObject? Craft => craft;
    public IReadOnlyList<GameObject> Missiles => missiles;

    protected override void OnEnable() => NewRound();

    protected override void OnDisable() => Clear();

    public void NewRound()
    {
        Clear();
        var go = new GameObject("ArcadeCraft") { Tag = CraftTag };
        go.Transform.Position = new Vector3(Origin + new Vector2(FieldWidth / 2, FieldHeight / 2), 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f; body.FreezeRotation = true;
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        craft = go;
        clock = 0f;
        nextLaunch = 1f;
        launched = 0;
        Score = 0f;
        Running = true;
        Rounds++;
        if (StatusText != null) StatusText.Value = "Dodge the missiles! Move with WASD, the arrows or the stick.";
    }

    private void Clear()
    {
        foreach (var m in missiles) if (m.Alive()) Destroy(m);
        missiles.Clear();
        born.Clear();
        owed = 0f;
        if (craft.Alive()) Destroy(craft);
        craft = null;
        Running = false;
    }

    protected override void FixedUpdate() => SteerCraft();

    private void SteerCraft()
    {
        if (!Running || craft == null) return;
        var body = craft.GetComponent<Rigidbody2D>()!;
        var stick = Game.Hero.MissionStick.Combined;
        body.Velocity = stick * CraftSpeed;
        // The field's walls: the craft stays inside.
        var p = body.Position - Origin;
        var clamped = new Vector2(Math.Clamp(p.X, 0.5f, FieldWidth - 0.5f), Math.Clamp(p.Y, 0.5f, FieldHeight - 0.5f));
        if (clamped != p) body.Position = clamped + Origin;
    }

    protected override void Update()
    {
        if (Field != null) Draw();
        if (!Running || craft == null) return;
        float real = MathF.Min(Time.unscaledDeltaTime, MaxFrame);
        clock += real;
        Score = clock;
        if (ScoreText != null) ScoreText.Value = $"TIME {clock:0.0}   BEST {Math.Max(Best, clock):0.0}";
        StepHeldTime(real);
        for (int i = missiles.Count - 1; i >= 0; i--)
        {
            var m = missiles[i];
            bool old = clock - born[i] > MissileLife;
            if (old && m.Alive() && !m.IsBeingDestroyed) Destroy(m);
            if (old || !m.Alive() || m.IsBeingDestroyed) { missiles.RemoveAt(i); born.RemoveAt(i); }
        }
        if (clock >= nextLaunch && missiles.Count < MaxMissiles) Launch();
        var c = new Vector2(craft.Transform.Position.X, craft.Transform.Position.Y);
        foreach (var m in missiles)
        {
            var q = new Vector2(m.Transform.Position.X, m.Transform.Position.Y);
            if (Vector2.Distance(c, q) < 0.8f) { GameOver(); return; }
        }
    }

    private const float MaxFrame = 1f / 3f, Step = 0.02f, MissileLife = 9f;
    private float owed;

    // The mission's time is held while the cabinet is played, and the 2D physics with it: the field steps itself
    // through whatever real time the held clock did not step.
    private void StepHeldTime(float real)
    {
        owed = Math.Clamp(owed + real - Time.deltaTime, 0f, 8 * Step);
        for (; owed >= Step; owed -= Step)
        {
            SteerCraft();
            foreach (var m in missiles) if (m.Alive()) m.GetComponent<SmartMissile2D>()?.Guide();
            Physics2D.Simulate(Step);
        }
    }

    private void GameOver()
    {
        Running = false;
        Best = Math.Max(Best, Score);
        if (StatusText != null) StatusText.Value = $"Hit after {Score:0.0} s. Press FIRE (F) to play again.";
        foreach (var m in missiles) if (m.Alive()) m.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    /// <summary>Fires again after a lost round; ignored while a round runs.</summary>
    public void Fire()
    {
        if (!Running) NewRound();
    }

    private void Launch()
    {
        nextLaunch = clock + MathF.Max(0.6f, LaunchEvery - launched * 0.05f);
        launched++;
        // From a random point of the field's edge, heading into the field.
        int side = Platform.Core.Random.Range(0, 4);
        float t = Platform.Core.Random.Range(0.1f, 0.9f);
        var local = side switch
        {
            0 => new Vector2(t * FieldWidth, 0.3f),
            1 => new Vector2(t * FieldWidth, FieldHeight - 0.3f),
            2 => new Vector2(0.3f, t * FieldHeight),
            _ => new Vector2(FieldWidth - 0.3f, t * FieldHeight),
        };
        var toCentre = Vector2.Normalize(new Vector2(FieldWidth / 2, FieldHeight / 2) - local);
        var go = new GameObject("ArcadeMissile");
        go.SetActive(false);
        go.Transform.Position = new Vector3(Origin + local, 0f);
        go.Transform.Rotation = Quat.LookRotation(new Vector3(toCentre, 0f));
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = toCentre * (MissileSpeed + launched * 0.15f);
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.3f; trigger.IsTrigger = true;
        var sm = go.AddComponent<SmartMissile2D>();
        sm.m_targetTag = CraftTag;
        sm.m_searchRange = 40f;
        sm.m_searchAngle = 160;
        sm.m_guidanceIntensity = 0.35f;
        sm.m_lifeTime = MissileLife;
        go.SetActive(true);
        missiles.Add(go);
        born.Add(clock);
    }

    private void Draw()
    {
        if (Field == null) return;
        craftSprite ??= Sprite("Craft", CraftColor, 26f);
        craftSprite.GameObject.SetActive(craft != null);
        if (craft != null) Put(craftSprite, craft.Transform.Position);
        // Each missile is a head and a fading trail behind it, so it reads as a missile and shows where it is going.
        while (sprites.Count < missiles.Count * TrailDots)
        {
            int dot = sprites.Count % TrailDots;
            sprites.Add(Sprite("Missile", MissileColor.WithAlpha(1f - dot * 0.3f), 16f - dot * 4f));
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            int m = i / TrailDots, dot = i % TrailDots;
            bool shown = m < missiles.Count && missiles[m].Alive();
            sprites[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var v = missiles[m].GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
            Put(sprites[i], missiles[m].Transform.Position - new Vector3(v * (dot * 0.06f), 0f));
        }
    }

    private const int TrailDots = 3;

    private RectTransform Sprite(string name, Color color, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Field!.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.Color = color; img.CornerRadius = size / 2; img.RaycastTarget = false;
        return rt;
    }

    private void Put(RectTransform sprite, Vector3 world)
    {
        var size = Field!.SizeDelta;
        var p = new Vector2(world.X, world.Y) - Origin;
        sprite.AnchoredPosition = new Vector2(p.X / FieldWidth * size.X, p.Y / FieldHeight * size.Y);
    }
}
