using Platform.Core;
using Platform.Objects;

namespace Platform.Kit;

/// <summary>The kit's process-wide event values: the main player, the twenty event variables and the freeze flags.</summary>
/// <remarks>Kept per host, so every app run (and every test) starts with them cleared; a scene load keeps them.</remarks>
public static class EventState
{
    public const int EventVarCount = 20;

    private sealed class S
    {
        public GameObject? MainPlayer;
        public readonly int[] EventVar = new int[EventVarCount];
        public bool FreezeAll, FreezePlayer, Interacting, FreezeCam;
        public int PlayerId;
    }

    private static S V => GameHost.Current.Globals<S>();

    public static GameObject? MainPlayer { get => V.MainPlayer; set => V.MainPlayer = value; }
    public static int[] EventVar => V.EventVar;
    public static bool FreezeAll { get => V.FreezeAll; set => V.FreezeAll = value; }
    public static bool FreezePlayer { get => V.FreezePlayer; set => V.FreezePlayer = value; }
    public static bool Interacting { get => V.Interacting; set => V.Interacting = value; }
    public static bool FreezeCam { get => V.FreezeCam; set => V.FreezeCam = value; }
    public static int PlayerId { get => V.PlayerId; set => V.PlayerId = value; }

    /// <summary>The player's own controls wait (a scripted event or a talk holds them).</summary>
    public static bool ControlsHeld => FreezeAll || FreezePlayer;
}
