namespace Fernhollow.Ads;

/// <summary>The load state of one ad worker.</summary>
public enum WorkState
{
    Loading = 0,
    LoadFail = 1,
    LoadSuccess = 2,
}
