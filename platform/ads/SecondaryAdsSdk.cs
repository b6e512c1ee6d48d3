/*
 * Runs the secondary network's units through three steps: initialise, load by unit id, show.
 * Initialize and Load schedule delayed requests on the shared AdNetwork, and their outcome is
 * decided when the request comes due, not when it is asked for. A successful load puts the id in
 * the loaded set, and Show takes it out again once the network accepts the session. Listeners may
 * be null, and their calls go through the host's main-thread queue.
 */
using Platform.Core;

namespace Platform.Ads;

/// <summary>The secondary ads SDK of one app run: units loaded and shown by id, answers through listeners.</summary>
/// <remarks>Every listener callback is made on the main thread, at the start of the frame after the answer.</remarks>
public sealed class SecondaryAdsSdk
{
    public const string NetworkName = "secondary";

    private readonly GameHost host;
    private readonly AdNetwork network;
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// The newest unanswered load of each unit; an entry leaves when its load is answered or
    /// replaced by another.
    /// </summary>
    private readonly Dictionary<string, PendingAdRequest> loading = new(StringComparer.Ordinal);
    private PendingAdRequest? initRequest;
    private bool initFailed;

    internal SecondaryAdsSdk(GameHost host, AdNetwork network)
    {
        this.host = host;
        this.network = network;
    }

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsReady(string adUnitId) => loaded.Contains(adUnitId);

    public void Initialize(string gameId, bool testMode, ISecondaryInitListener? listener)
    {
        GameId = gameId;
        TestMode = testMode;
        // A repeated call schedules nothing and reports success again, though GameId and TestMode
        // already hold the new values.
        if (IsInitialized) { Call(() => listener?.OnInitializationComplete()); return; }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            initFailed = true;
            Call(() => listener?.OnInitializationFailed(SecondaryInitError.InvalidArgument, "The game id is empty"));
            return;
        }
        initFailed = false;
        // The newer request takes over initRequest, so waiting loads measure their delay from it
        // and not from the replaced one.
        if (initRequest != null) initRequest.Cancelled = true;
        initRequest = network.Schedule(PendingAdKind.Initialisation, NetworkName, "", network.Settings.InitLatency, () =>
        {
            // Cleared before the outcome is known, because a load treats a non-null value as
            // initialisation still running and would keep putting itself off.
            initRequest = null;
            if (!network.IsReachable)
            {
                initFailed = true;
                Call(() => listener?.OnInitializationFailed(SecondaryInitError.NoConnection, "No network connection"));
                return;
            }
            IsInitialized = true;
            Call(() => listener?.OnInitializationComplete());
        });
    }

    /// <summary>Loads a unit; a load asked for while initialisation runs is answered after it.</summary>
    public void Load(string adUnitId, ISecondaryLoadListener? listener)
    {
        adUnitId ??= "";
        if (adUnitId.Length == 0) { Call(() => listener?.OnUnitFailedToLoad(adUnitId, SecondaryLoadError.InvalidArgument, "The unit id is empty")); return; }
        if (loading.Remove(adUnitId, out var earlier)) earlier.Cancelled = true;
        // Declared apart from its assignment because the callback refers to its own request when
        // it reschedules.
        PendingAdRequest? request = null;
        request = network.Schedule(PendingAdKind.Load, NetworkName, adUnitId, network.Settings.LoadLatency, () =>
        {
            if (initRequest != null)
            {
                // Moves the load to one load latency after initialisation is due: due at 3.0 with
                // a latency of 0.5 gives 3.5. It stays in the loading table, so a newer load of
                // the unit can still cancel it.
                network.Reschedule(request!, network.DueOf(initRequest) + network.Settings.LoadLatency);
                return;
            }
            loading.Remove(adUnitId);
            // The order picks the error: with no connection an uninitialised SDK reports
            // NoConnection, and a fill is consumed only when both earlier checks pass.
            if (!network.IsReachable) Fail(SecondaryLoadError.NoConnection, "No network connection");
            else if (!IsInitialized) Fail(SecondaryLoadError.NotInitialized, initFailed ? "Initialisation failed" : "Initialize was not called");
            else if (!network.ConsumeFill(adUnitId)) Fail(SecondaryLoadError.NoFill, "No ad to show");
            else
            {
                loaded.Add(adUnitId);
                Call(() => listener?.OnUnitLoaded(adUnitId));
            }
        });
        loading[adUnitId] = request;

        void Fail(SecondaryLoadError error, string message)
        {
            // A failed reload also withdraws a unit left ready by an earlier load, so IsReady
            // turns false.
            loaded.Remove(adUnitId);
            Call(() => listener?.OnUnitFailedToLoad(adUnitId, error, message));
        }
    }

    /// <summary>Shows a loaded unit as a video that can be skipped; the completion says whether it was watched through.</summary>
    public void Show(string adUnitId, ISecondaryShowListener? listener)
    {
        adUnitId ??= "";
        if (!IsInitialized) { Call(() => listener?.OnShowFailure(adUnitId, SecondaryShowError.NotInitialized, "The SDK is not initialised")); return; }
        if (!loaded.Contains(adUnitId)) { Call(() => listener?.OnShowFailure(adUnitId, SecondaryShowError.NotReady, $"Unit {adUnitId} is not loaded")); return; }
        var session = new AdSession
        {
            Network = NetworkName, AdUnitId = adUnitId, Format = AdSessionFormat.Video,
            Length = network.Settings.SecondaryVideoLength,
            OnClosed = finished => Call(() => listener?.OnShowComplete(adUnitId, finished ? ShowCompletionState.Completed : ShowCompletionState.Skipped)),
        };
        if (!network.Begin(session)) { Call(() => listener?.OnShowFailure(adUnitId, SecondaryShowError.AlreadyShowing, "Another full-screen ad is showing")); return; }
        // One load serves one show; a refused session returns above and keeps the unit ready.
        loaded.Remove(adUnitId);
        Call(() => listener?.OnShowStart(adUnitId));
    }

    private void Call(Action callback) => host.RunOnMainThread(callback);
}
