namespace Tiltini.Platform.Core;

/// <summary>Something that follows an object's transform: told when it or one of its parents changes placement, or the object its layer.</summary>
internal abstract class TransformWatch
{
    /// <summary>Called from inside the setter that made the change: note it, do no work here.</summary>
    internal abstract void Moved();

    /// <summary>The object's layer changed (colliders on it filter by layer).</summary>
    internal abstract void LayerChanged();
}
