using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's UI master: owns a character's windows and bars and can take them all down at once.</summary>
public sealed class UiMaster : Behaviour
{
    public GameObject[] UiObjects = Array.Empty<GameObject>();

    public bool UiDestroyed { get; private set; }

    /// <summary>Destroys every UI object this master owns.</summary>
    public void DestroyAllUi()
    {
        UiDestroyed = true;
        foreach (var o in UiObjects) EngineObject.Destroy(o);
    }
}
