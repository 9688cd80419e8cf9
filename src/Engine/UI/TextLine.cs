namespace Fernhollow.Engine.UI;

/// <summary>One laid-out line of a text and its width in canvas units.</summary>
public readonly record struct TextLine(string Content, float Width);
