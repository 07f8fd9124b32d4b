namespace Tiltini.Platform.UI;

/// <summary>What a <see cref="MeshGraphic"/> draws: quads and triangles put down at draw time.</summary>
public interface IMeshSource
{
    /// <summary>Appends the shape's pieces; coordinates are in the rectangle's own space.</summary>
    void PopulateMesh(UIDrawContext ctx, Rect rect);
}

/// <summary>
/// A UI picture whose shape its owner makes each time it is drawn (a liquid cut by a moving surface, a
/// band along it): masks, panel opacity and order apply as to any other picture, and nothing is built
/// while nothing draws.
/// </summary>
public sealed class MeshGraphic : Graphic
{
    public IMeshSource? source;

    internal override void Populate(UIDrawContext ctx, Rect rect) => source?.PopulateMesh(ctx, rect);
}
