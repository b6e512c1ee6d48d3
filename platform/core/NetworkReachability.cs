/*
 * Names the kinds of network connection; the default value is NotReachable.
 */
namespace Platform.Core;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
