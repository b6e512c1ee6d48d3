namespace Platform.Objects;

/// <summary>Hears when a watched transform moves; physics watches the transforms its static colliders sit on.</summary>
internal interface ITransformWatcher
{
    void TransformMoved(Transform t);
}
