/*
 * Declares the callbacks that answer the secondary SDK's initialise, load and show calls; a show
 * that starts gets OnShowStart, then OnShowComplete when its session closes, and a refused one
 * gets OnShowFailure.
 */
namespace Platform.Ads;

public interface ISecondaryInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondaryInitError error, string message);
}

public interface ISecondaryLoadListener
{
    void OnUnitLoaded(string adUnitId);
    void OnUnitFailedToLoad(string adUnitId, SecondaryLoadError error, string message);
}

public interface ISecondaryShowListener
{
    void OnShowFailure(string adUnitId, SecondaryShowError error, string message);
    void OnShowStart(string adUnitId);
    void OnShowClick(string adUnitId);
    void OnShowComplete(string adUnitId, ShowCompletionState state);
}
