namespace Tiltini.Platform.Core;

/// <summary>A component that shows text (labels, input fields); dumps and scripted checks read it.</summary>
public interface ITextLabel
{
    string Text { get; }
}
