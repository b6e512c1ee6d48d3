namespace Platform.Ads;

/// <summary>Why the secondary network did not initialise.</summary>
public enum SecondaryInitError { Unknown, InternalError, InvalidArgument, NoConnection }

/// <summary>Why a unit of the secondary network did not load.</summary>
public enum SecondaryLoadError { Unknown, NotInitialized, InternalError, InvalidArgument, NoFill, Timeout, NoConnection }

/// <summary>Why a unit of the secondary network did not show.</summary>
public enum SecondaryShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }

/// <summary>How a shown unit ended: 0 skipped, 1 watched to the end, 2 unknown.</summary>
public enum ShowCompletionState { Skipped = 0, Completed = 1, Unknown = 2 }
