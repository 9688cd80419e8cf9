namespace Fernhollow.Panels.Workers;

/// <summary>The page of the skin strip on show.</summary>
public enum PageState
{
    Left = 0,
    Middle = 1,
    Right = 2,
}
