namespace Game;

/// <summary>Keys of the preferences store: everything the game remembers between runs.</summary>
public static class PrefKeys
{
    public const string TotalCoins = "TotalCoins";
    public const string ItemInPlay = "ItemInPlay";
    public const string CurrentMission = "CurrentMission";

    /// <summary>Prefix of the completion flag of mission n: "CurrentMission1" + n.</summary>
    public const string MissionCompletedPrefix = "CurrentMission1";

    /// <summary>Prefix of the victory record of mission n: "CurrentMission" + n.</summary>
    public const string MissionRecordPrefix = "CurrentMission";

    /// <summary>Prefix of hero ownership: "item" + the hero object's name.</summary>
    public const string ItemPrefix = "item";
    public const string CurrentProfile = "CurrentProfile";
    public const string Name = "Name";
    public const string Textname = "Textname";
    public const string Score = "Score";
    public const string PlayerX = "PlayerX";
    public const string PlayerY = "PlayerY";
    public const string PlayerZ = "PlayerZ";
    public const string CurrentItemInPlay = "CurrentItemInPlay";

    // The mission screen and the bot ask every mission's flag each frame: the keys of the missions there are are made once.
    private static readonly string?[] completedKeys = new string?[64], recordKeys = new string?[64];

    public static string MissionCompleted(int mission) => Numbered(completedKeys, MissionCompletedPrefix, mission);
    public static string MissionRecord(int mission) => Numbered(recordKeys, MissionRecordPrefix, mission);

    private static string Numbered(string?[] made, string prefix, int n)
    {
        if ((uint)n >= (uint)made.Length) return prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A race makes the same text twice; either copy is right.
        return made[n] ??= prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
    // Ownership is asked every frame in the shop: the key of each hero is made once (the heroes are a fixed few).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> itemKeys = new(StringComparer.Ordinal);

    public static string Item(string heroObjectName) => itemKeys.GetOrAdd(heroObjectName, static n => ItemPrefix + n);
}

/// <summary>Scene names loaded by fixed name, and the ones the scenes name as their targets.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string PlayerSelectionLoading = "PlayerSelectionLoading";
    public const string LevelsLoading = "LevelsLoading";
    public const string GameScene = "GameScene";

    // Scene data: the loading screens' and the mission selection's targets.
    public const string PlayerSelection = "PlayerSelection";
    public const string LevelSelection = "LevelSelection";
    public const string Level1 = "Level1";

    /// <summary>The ad test panel, opened by hand.</summary>
    public const string AdTest = "AdTest";
}

/// <summary>Tags the scenes provide.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string AdsManager = "AdsManager";
    public const string MainCamera = "MainCamera";
    public const string Enemy_Shoot = "Enemy_Shoot";
    public const string Bullet = "Bullet";
    public const string Bullet1 = "Bullet1";
    public const string Bullet2 = "Bullet2";
    public const string CarShoot1 = "CarShoot1";
    public const string CarShoot2 = "CarShoot2";
    public const string DroneShoot1 = "DroneShoot1";
    public const string DroneShoot2 = "DroneShoot2";
    public const string RobotPower1 = "RobotPower1";
    public const string RobotPower2 = "RobotPower2";
    public const string RobotPower3 = "RobotPower3";
    public const string RobotPower4 = "RobotPower4";
    public const string Robot_Direction = "Robot_Direction";
    public const string car_pos = "car_pos";
    public const string F_Car = "F_Car";
    public const string Y_Car = "Y_Car";
    public const string BSound = "BSound";
    public const string Wall = "Wall";
    public const string TriggerEvent = "TriggerEvent";
    public const string Mount = "Mount";
    public const string SpawnPoint = "SpawnPoint";
}

/// <summary>Scene objects that components find by name.</summary>
public static class ObjectNames
{
    public const string AdsManager = "AdsManager";
    public const string Game_controller = "Game_controller";
    public const string Shaft = "Shaft";
    public const string Head = "Head";
    public const string Spawn = "Spawn";
    public const string SoccerBall = "SoccerBall";
    public const string SoccerGoalie = "SoccerGoalie";
    public const string ScoreText = "ScoreText";
    public const string FanSwitch = "FanSwitch";
    public const string Motor = "Motor";
    public const string Fan = "Fan";
    public const string Enemy_Point = "Enemy_Point";
}
